namespace Zephra.DevServer;

/// <summary>A test switch: the next <see cref="Times"/> requests for a path ending in <see cref="PathSuffix"/> lose their connection after <see cref="AfterBytes"/> bytes.</summary>
public sealed record DropRule(string PathSuffix, long AfterBytes, int Times = 1);
