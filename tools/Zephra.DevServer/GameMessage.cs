using System.Buffers.Binary;
using System.Text;

namespace Zephra.DevServer;

/// <summary>One game-server message: a code and its tab-separated text fields.</summary>
public readonly record struct GameMessage(GameMessageCode Code, string Text)
{
    /// <summary>The longest body a 2-byte length can carry.</summary>
    public const int MaxBody = ushort.MaxValue;

    public string[] Fields => Text.Split('\t');

    public static GameMessage Of(GameMessageCode code, params string[] fields) => new(code, string.Join('\t', fields));

    /// <summary>The body: the code byte, then the text as UTF-8.</summary>
    public byte[] ToBody()
    {
        var body = new byte[1 + Encoding.UTF8.GetByteCount(Text)];
        body[0] = (byte)Code;
        Encoding.UTF8.GetBytes(Text, body.AsSpan(1));
        return body;
    }

    /// <summary>The message as it goes on the wire: 2-byte big-endian body length, then the body.</summary>
    public byte[] ToFrame() => Frame(ToBody());

    public static byte[] Frame(ReadOnlySpan<byte> body)
    {
        if (body.Length > MaxBody)
            throw new ArgumentException($"A body of {body.Length} bytes can't be framed.", nameof(body));
        var frame = new byte[body.Length + 2];
        BinaryPrimitives.WriteUInt16BigEndian(frame, (ushort)body.Length);
        body.CopyTo(frame.AsSpan(2));
        return frame;
    }

    /// <summary>Reads a body; null when it is empty.</summary>
    public static GameMessage? Parse(ReadOnlySpan<byte> body) =>
        body.Length == 0 ? null : new GameMessage((GameMessageCode)body[0], Encoding.UTF8.GetString(body[1..]));
}
