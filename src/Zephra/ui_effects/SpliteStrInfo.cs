namespace ZephraEngine;

/// <summary>A run of hidden characters: where its first placeholder starts in the shown text, how many characters, and what they were.</summary>
public struct SpliteStrInfo
{
    public int pos;
    public int count;
    public string str;

    public SpliteStrInfo(int pos, int count, string str)
    {
        this.pos = pos;
        this.count = count;
        this.str = str;
    }
}
