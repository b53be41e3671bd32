namespace ZephraEngine.BrimFramework;

/// <summary>
/// Answers a module request of the scripts: the chunk's bytes, or null when this loader doesn't serve
/// <paramref name="path"/>. It may rewrite <paramref name="path"/>; the rewritten text becomes the chunk name.
/// </summary>
public delegate byte[]? ScriptsLoader(ref string path);
