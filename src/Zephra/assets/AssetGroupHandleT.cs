/*
 * Adds typed results to a group of loads: OnLoaded passes on each success as it comes, while
 * TypedResult gives the whole list once the group is done.
 */
using Vessa;
using ZephraEngine;

namespace Brask;

/// <summary>A group of loads of <typeparamref name="TObject"/>; <c>perObject</c> hears of each object as it arrives.</summary>
public sealed class AssetGroupHandle<TObject> : AssetGroupHandle where TObject : class
{
    private readonly Action<TObject>? _perObject;
    private List<TObject?>? _result;

    public AssetGroupHandle(AssetHandle<TObject>[] handles, Action<TObject>? perObject) : base(handles) => _perObject = perObject;

    public override object? Result => TypedResult;

    public IList<TObject?>? TypedResult
    {
        get
        {
            if (!IsDone)
                return null;
            // Built on the first read after completion, then kept; a null result stays as a null
            // entry, so positions match Handles.
            return _result ??= [.. Handles.Select(h => (TObject?)h.Result)];
        }
    }

    protected override void OnLoaded(AssetHandle handle)
    {
        if (handle.Status == AssetStatus.Succeeded && handle.Result is TObject loaded)
            Utilities.SafeInvoke(_perObject, loaded);
    }
}
