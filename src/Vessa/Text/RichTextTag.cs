namespace Vessa;

/// <summary>The rich-text tags text understands.</summary>
internal enum RichTextTag
{
    ColorOpen,
    ColorClose,
    BoldOpen,
    BoldClose,
    ItalicOpen,
    ItalicClose,
}
