using System.Numerics;
using Vessa;
using Vessa.UI;

namespace ZephraEngine;

/// <summary>
/// A vertical list that keeps only the entries in view alive: entries that scroll out are parked and
/// reused for the ones that scroll in. Sits beside a scroll view; its content's top edge is the top of
/// entry 0, and each entry is <see cref="m_itemHeight"/> tall with <see cref="m_spacing"/> between.
/// <see cref="onUpdateItem"/> fills an entry each time it comes to show an index.
/// </summary>
public sealed class SmartScrollRect : Behaviour
{
    public ScrollRect? m_scrollRect;
    public RectTransform? m_itemTemplate;
    public float m_itemHeight = 100f;
    public float m_spacing;

    /// <summary>An entry (its object) now shows the item of the index.</summary>
    public readonly UIEvent<int, SceneObject> onUpdateItem = new();

    private readonly Dictionary<int, SceneObject> m_liveEntries = [];
    private readonly Stack<SceneObject> m_freeEntries = new();
    private readonly List<int> m_leaving = [];
    private int m_itemCount;
    private int m_first = -1;
    private int m_last = -1;
    private bool m_dirty = true;

    /// <summary>The entries in view, by the index they show.</summary>
    public IReadOnlyDictionary<int, SceneObject> LiveEntries => m_liveEntries;

    public int ItemCount => m_itemCount;

    /// <summary>Sets the number of items, sizes the content for them and fills every entry in view again.</summary>
    public void SetItemCount(int count)
    {
        m_itemCount = Math.Max(0, count);
        if (Content is { } content)
            content.SizeDelta = new Vector2(content.SizeDelta.X, MathF.Max(0f, m_itemCount * Step - m_spacing));
        Refresh();
    }

    /// <summary>Fills every entry in view again at the next update.</summary>
    public void Refresh()
    {
        foreach (var index in m_liveEntries.Keys)
            m_leaving.Add(index);
        foreach (var index in m_leaving)
            Park(index);
        m_leaving.Clear();
        m_dirty = true;
        UpdateEntries();
    }

    protected override void OnCreate() => m_scrollRect ??= GetComponent<ScrollRect>();

    protected override void OnLateUpdate() => UpdateEntries();

    private RectTransform? Content => m_scrollRect?.content;

    private float Step => m_itemHeight + m_spacing;

    private void UpdateEntries()
    {
        if (Content is not { } content || m_itemTemplate is null || Step <= 0f)
            return;
        var viewport = m_scrollRect!.viewport ?? m_scrollRect.rectTransform;
        var top = MathF.Max(0f, content.AnchoredPosition.Y);
        var first = Math.Clamp((int)MathF.Floor(top / Step), 0, Math.Max(0, m_itemCount - 1));
        var last = Math.Clamp((int)MathF.Floor((top + viewport.Rect.Height) / Step), 0, m_itemCount - 1);
        if (m_itemCount == 0)
            last = -1;
        if (!m_dirty && first == m_first && last == m_last)
            return;
        m_dirty = false;
        m_first = first;
        m_last = last;

        foreach (var index in m_liveEntries.Keys)
        {
            if (index < first || index > last)
                m_leaving.Add(index);
        }
        foreach (var index in m_leaving)
            Park(index);
        m_leaving.Clear();

        for (var index = first; index <= last; index++)
        {
            if (m_liveEntries.ContainsKey(index))
                continue;
            var entry = TakeEntry(content);
            Place(entry.RectTransform!, index);
            m_liveEntries[index] = entry;
            onUpdateItem.Invoke(index, entry);
        }
    }

    private void Place(RectTransform entry, int index)
    {
        entry.AnchorMin = new Vector2(0f, 1f);
        entry.AnchorMax = new Vector2(1f, 1f);
        entry.Pivot = new Vector2(0.5f, 1f);
        entry.SizeDelta = new Vector2(0f, m_itemHeight);
        entry.AnchoredPosition = new Vector2(0f, -index * Step);
    }

    private SceneObject TakeEntry(RectTransform content)
    {
        if (m_freeEntries.Count > 0)
        {
            var free = m_freeEntries.Pop();
            if (free.IsAlive)
            {
                free.SetActive(true);
                return free;
            }
        }
        var entry = Instantiate(m_itemTemplate!.SceneObject, content);
        if (entry.RectTransform is null)
            entry.AddComponent<RectTransform>();
        entry.SetActive(true);
        return entry;
    }

    private void Park(int index)
    {
        if (!m_liveEntries.Remove(index, out var entry) || !entry.IsAlive)
            return;
        entry.SetActive(false);
        m_freeEntries.Push(entry);
    }
}
