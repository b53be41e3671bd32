namespace PhoneEditor;

/// <summary>One reply an answer block offers: its short label, the message it sends, and where it leads.</summary>
[Serializable]
public sealed class Option
{
    public string summary = "";

    public string content = "";

    public Block? nextBlock;
}
