using Vessa;

namespace Brask;

/// <summary>A load that its starter may still call off: once cancelled, its completion releases the load and calls nothing.</summary>
public sealed class ResourceHandle<TObject> where TObject : class
{
    private readonly AssetHandle<TObject> m_InternalHandle;

    public ResourceHandle(AssetHandle<TObject> internalHandle)
    {
        ArgumentNullException.ThrowIfNull(internalHandle);
        m_InternalHandle = internalHandle;
    }

    public AssetHandle<TObject> InternalHandle => m_InternalHandle;

    public bool Canceled { get; private set; }

    public void Cancel() => Canceled = true;
}
