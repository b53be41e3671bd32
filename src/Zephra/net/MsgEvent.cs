namespace ZephraEngine;

/// <summary>The listener of a transport's events.</summary>
public delegate void MsgEvent(NetMsgEvent e);
