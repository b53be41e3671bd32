/*
 * Compile-time constants: code built against them keeps the old number until it is recompiled.
 */
namespace ZephraEngine;

/// <summary>The reserved protocol numbers.</summary>
public static class Protocol
{
    public const int Connect = 10001;
    public const int Exception = 10002;
    public const int Disconnect = 10003;
    public const int TexMessage = 10004;
}
