using Vessa;

namespace ZephraEngine;

/// <summary>Makes one copy of a loaded template when its queue starts it, and ends in the same call.</summary>
public sealed class InstantiateJob : Job<InstantiateJob>
{
    public string assetBundleName = "";
    public string assetName;

    private SceneObject? rawAsset;
    private SceneObject? instance;

    public InstantiateJob(SceneObject? rawAsset, Action<InstantiateJob>? onJobDoneEvent) : this(rawAsset, "", onJobDoneEvent)
    {
    }

    public InstantiateJob(SceneObject? rawAsset, string? assetBundleName, Action<InstantiateJob>? onJobDoneEvent)
    {
        this.rawAsset = rawAsset;
        this.assetBundleName = assetBundleName ?? "";
        assetName = rawAsset?.Name ?? "";
        AddDoneEvnet(onJobDoneEvent);
    }

    /// <summary>The copy, made on first use and named as the template; null without a live template.</summary>
    public SceneObject? Instance
    {
        get
        {
            if (instance is null && rawAsset is { IsAlive: true } template)
            {
                instance = EngineObject.Instantiate(template);
                instance.Name = template.Name;
            }
            return instance;
        }
    }

    public override void StartJob(IJobQueue queue)
    {
        base.StartJob(queue);
        if (!CastQueue<InstantiateQueue>(queue, out _))
            return;
        State = JobState.Running;
        Finish();
    }

    public override void StopJob(IJobQueue queue)
    {
        base.StopJob(queue);
        if (CastQueue<InstantiateQueue>(queue, out _))
            Finish();
    }

    public override string ToString() => string.Format("Instancing {0} ({1})", assetBundleName, assetName);

    private void Finish()
    {
        OnDone(Instance is not null);
        rawAsset = null;
    }
}
