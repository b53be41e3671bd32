namespace Vessa;

/// <summary>Lets a component copy state that isn't in plain fields when its object is instantiated.</summary>
public interface ICopyHook
{
    /// <summary>Called on the original after its fields went to <paramref name="copy"/>; <paramref name="map"/> maps originals to copies.</summary>
    void OnCopied(Component copy, IReadOnlyDictionary<EngineObject, EngineObject> map);
}

/// <summary>An asset that <see cref="EngineObject.Instantiate{T}(T, Transform?, bool)"/> can duplicate.</summary>
public interface ICloneableAsset
{
    EngineObject CloneAsset();
}
