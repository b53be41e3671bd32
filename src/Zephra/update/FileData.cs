/// <summary>One line of a file list: name, state flag, MD5 and size. The default value stands for an absent entry.</summary>
public readonly record struct FileData(string? fileName, string? isUpdateFile, string? md5, int size);
