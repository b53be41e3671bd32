namespace ZephraEngine;

/// <summary>Why a TCP transport dropped its connection.</summary>
public enum DisType
{
    Exception = 0,
    Disconnect = 1,
}
