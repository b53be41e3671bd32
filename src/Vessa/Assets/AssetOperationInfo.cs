namespace Vessa;

/// <summary>A view of a load the asset system holds: its key and type, how it stands and how many references hold it.</summary>
public sealed record AssetOperationInfo(int Id, string Key, Type Type, AssetStatus Status, int ReferenceCount);
