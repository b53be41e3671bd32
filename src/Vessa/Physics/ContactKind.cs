namespace Vessa;

/// <summary>Which message a touching pair sends after a step.</summary>
internal enum ContactKind
{
    Enter,
    Stay,
    Exit,
}
