/*
 * Wraps one string so that ids pass implicitly between text and four integer types. Numbers become
 * culture-independent text on the way in and are parsed again at each conversion out, while
 * equality and hashing use the text alone. A default value holds a null string, which comparison,
 * hashing and the conversions to text read as Empty.
 */
using System.Globalization;

namespace ZephraEngine;

/// <summary>
/// An identifier held as text: a new GUID, or a number in decimal. Text that isn't a number reads as 0.
/// </summary>
public readonly struct Identity : IEquatable<Identity>
{
    public const string Empty = "";

    /// <summary>
    /// Null in a default value or after construction from a null string; reading the field directly
    /// skips the fallback to Empty.
    /// </summary>
    public readonly string identity;

    public Identity(string id) => identity = id;

    public Identity(int id) => identity = id.ToString(CultureInfo.InvariantCulture);

    public Identity(uint id) => identity = id.ToString(CultureInfo.InvariantCulture);

    public Identity(long id) => identity = id.ToString(CultureInfo.InvariantCulture);

    public Identity(ulong id) => identity = id.ToString(CultureInfo.InvariantCulture);

    /// <summary>A new random GUID in its 36-character hyphenated form.</summary>
    public static Identity Create() => new(Guid.NewGuid().ToString("D"));

    public static bool IsNullOrEmpty(Identity id) => string.IsNullOrEmpty(id.identity);

    public static implicit operator Identity(string id) => new(id);

    public static implicit operator Identity(int id) => new(id);

    public static implicit operator Identity(uint id) => new(id);

    public static implicit operator Identity(long id) => new(id);

    public static implicit operator Identity(ulong id) => new(id);

    public static implicit operator string(Identity id) => id.identity ?? Empty;

    /// <summary>
    /// Accepts surrounding white space and a leading sign; a number beyond the int range, such as
    /// "3000000000", gives 0, just like a stored "0".
    /// </summary>
    public static implicit operator int(Identity id) => int.TryParse(id.identity, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    /// <summary>
    /// A negative number fails here: "-1" gives 0, though the int conversion gives -1.
    /// </summary>
    public static implicit operator uint(Identity id) => uint.TryParse(id.identity, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    public static implicit operator long(Identity id) => long.TryParse(id.identity, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    public static implicit operator ulong(Identity id) => ulong.TryParse(id.identity, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    public static bool operator ==(Identity a, Identity b) => a.Equals(b);

    public static bool operator !=(Identity a, Identity b) => !a.Equals(b);

    /// <summary>
    /// Compares characters, not numbers: "07" and "7" are unequal although both convert to 7.
    /// </summary>
    public bool Equals(Identity other) => string.Equals(identity ?? Empty, other.identity ?? Empty, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is Identity other && Equals(other);

    /// <summary>
    /// Uses the same null fallback as Equals, so equal ids hash alike; string hashes differ between
    /// process runs, so don't store them.
    /// </summary>
    public override int GetHashCode() => (identity ?? Empty).GetHashCode(StringComparison.Ordinal);

    public override string ToString() => identity ?? Empty;
}
