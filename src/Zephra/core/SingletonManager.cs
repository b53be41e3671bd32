namespace Brask;

/// <summary>Keeps the template-made singletons and unloads them together, the last registered first.</summary>
public class SingletonManager : Singleton<SingletonManager>
{
    private readonly List<ISingletonCache> m_SignletonList = [];

    public int Count => m_SignletonList.Count;

    public void Add(ISingletonCache? single)
    {
        if (single is not null && !m_SignletonList.Contains(single))
            m_SignletonList.Add(single);
    }

    public void Remove(ISingletonCache? single)
    {
        if (single is not null)
            m_SignletonList.Remove(single);
    }

    protected override void UnInit()
    {
        ZephraEngine.GameLogger.Log("Collect Signleton Count:" + m_SignletonList.Count);
        while (m_SignletonList.Count > 0)
        {
            var last = m_SignletonList[^1];
            last.UnLoadSingleton();
            // A cache that failed to remove itself would otherwise be unloaded forever.
            if (m_SignletonList.Count > 0 && ReferenceEquals(m_SignletonList[^1], last))
                m_SignletonList.RemoveAt(m_SignletonList.Count - 1);
        }
        base.UnInit();
        GC.Collect();
    }
}
