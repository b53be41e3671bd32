namespace ZephraEngine;

/// <summary>Handles the events of one protocol number.</summary>
public interface ProtocolHandler
{
    bool OnProtocol(NetMsgEvent e);
}
