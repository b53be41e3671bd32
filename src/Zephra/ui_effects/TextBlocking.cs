using System.Collections;
using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using Vessa;
using Vessa.UI;

namespace ZephraEngine;

/// <summary>
/// Hides characters of a text label behind small images, one per character, leaving the rest of the text
/// where it was laid out. Segments enclosed in a pair of split symbols can be revealed one at a time: a
/// cover request says how many of them, from the start, are revealed already. Each hidden character is
/// replaced by <see cref="m_space"/>, which keeps room for its image.
/// </summary>
public sealed class TextBlocking : Behaviour
{
    public static string m_space = "\u00A0\u00A0\u00A0\u00A0";

    private static readonly Vector3 ParkedPosition = new(10000f, 10000f, 10000f);

    public CoverType m_type = CoverType.PART;
    public string m_spliteSymbol = "#";
    public float m_offset = 4f;
    public bool m_use_blur_shader;
    public Image? m_useImage;
    public Image? m_useMaterial;
    public Text? m_text;
    public string m_recordStr = "";
    public string m_originalStr = "";

    private readonly List<SpliteStrInfo> m_spliteInfos = [];
    private readonly List<SceneObject> m_cachedImage = [];

    // Read back through the parent's rectangle, a parked position need not compare equal; so parking is kept here too.
    private readonly HashSet<SceneObject> m_parked = [];
    private readonly StringBuilder m_builder = new();
    private Routine? m_placing;

    public IReadOnlyList<SpliteStrInfo> SpliteInfos => m_spliteInfos;

    /// <summary>Every covering image made so far, parked or not.</summary>
    public IReadOnlyList<SceneObject> CachedImages => m_cachedImage;

    public void SetSpliteSymbol(string str) => m_spliteSymbol = str;

    public void SetCoverType(CoverType type) => m_type = type;

    public void SetCoverType(int type) => m_type = (CoverType)type;

    /// <summary>Shows <paramref name="str"/> as the mode says; in <see cref="CoverType.PART"/> segments from number <paramref name="index"/> on are hidden.</summary>
    public void Cover(string str, int index)
    {
        m_recordStr = str ?? "";
        ClearCloneImage();
        switch (m_type)
        {
            case CoverType.NONE:
                SetLabel(m_recordStr);
                break;
            case CoverType.ALL:
                CoverAll(m_recordStr);
                break;
            case CoverType.PART:
                CoverPart(m_recordStr, index);
                break;
        }
    }

    /// <summary>Hides every character of the label's own text.</summary>
    public void DirectCoverAll()
    {
        m_recordStr = m_originalStr;
        ClearCloneImage();
        CoverAll(m_recordStr);
    }

    /// <summary>Parks every image out of sight; in <see cref="CoverType.ALL"/> the label gets its own text back.</summary>
    public void ClearCloneImage()
    {
        StopRoutine(m_placing);
        m_placing = null;
        foreach (var image in m_cachedImage)
        {
            if (!image.IsAlive)
                continue;
            image.Transform.LocalPosition = ParkedPosition;
            m_parked.Add(image);
        }
        if (m_type == CoverType.ALL)
            SetLabel(m_originalStr);
    }

    protected override void OnCreate()
    {
        m_text ??= GetComponent<Text>();
        if (m_text is not null)
            m_originalStr = m_text.text.Trim();
    }

    protected override void OnDestroy()
    {
        foreach (var image in m_cachedImage)
            Destroy(image);
        m_cachedImage.Clear();
        m_parked.Clear();
    }

    private void CoverAll(string s)
    {
        m_spliteInfos.Clear();
        m_builder.Clear();
        for (var i = 0; i < s.Length; i++)
        {
            m_builder.Append(m_space);
            m_spliteInfos.Add(new SpliteStrInfo(4 * i, 1, ""));
        }
        SetLabel(m_builder.ToString());
        StartPlacing();
    }

    private void CoverPart(string s, int k)
    {
        if (string.IsNullOrEmpty(m_spliteSymbol))
        {
            EngineConsole.Error("[TextConverter] agsin symbol first!!!");
            return;
        }
        var marker = m_spliteSymbol[0];
        var segments = Segments(s);
        m_spliteInfos.Clear();
        m_builder.Clear();
        var number = 0;
        var grown = 0;
        var i = 0;
        while (i < s.Length)
        {
            if (s[i] != marker || number >= segments.Count || !Encloses(s, i, segments[number], marker))
            {
                m_builder.Append(s[i]);
                i++;
                continue;
            }
            var segment = segments[number];
            if (number < k)
            {
                m_builder.Append(segment);
            }
            else
            {
                for (var c = 0; c < segment.Length; c++)
                    m_builder.Append(m_space);
                m_spliteInfos.Add(new SpliteStrInfo(i - 2 * k + grown, segment.Length, segment));
                grown += 3 * segment.Length - 2;
            }
            i += segment.Length + 2;
            number++;
        }
        SetLabel(m_builder.ToString());
        StartPlacing();
    }

    /// <summary>The texts enclosed by marker pairs, in order.</summary>
    private List<string> Segments(string s)
    {
        var marker = Regex.Escape(m_spliteSymbol);
        var matches = Regex.Matches(s, "(?<=" + marker + ").*?(?=" + marker + ")");
        var segments = new List<string>();
        for (var i = 0; i < matches.Count; i += 2)
            segments.Add(matches[i].Value);
        return segments;
    }

    // Whether the marker at i opens the segment: the segment follows it and another marker closes it.
    private static bool Encloses(string s, int i, string segment, char marker)
    {
        var close = i + 1 + segment.Length;
        return close < s.Length && s[close] == marker && string.CompareOrdinal(s, i + 1, segment, 0, segment.Length) == 0;
    }

    private void SetLabel(string text)
    {
        if (m_text is not null)
            m_text.text = text;
    }

    private void StartPlacing()
    {
        StopRoutine(m_placing);
        m_placing = IsActiveAndEnabled ? StartRoutine(PlaceImages()) : null;
    }

    // Waits a frame so that the label has laid out its new text.
    private IEnumerator PlaceImages()
    {
        yield return null;
        m_placing = null;
        if (m_text is null)
            yield break;
        var vertices = m_text.characterVertices;
        var size = m_text.fontSize;
        foreach (var run in m_spliteInfos)
        {
            var pos = run.pos;
            for (var c = 0; c < run.count; c++, pos += 4)
            {
                if (pos * 4 >= vertices.Count)
                    break;
                var image = TakeImage();
                if (image is null)
                    yield break;
                var first = vertices[pos * 4].position;
                var t = image.Transform;
                t.SetParent(m_text.Transform, worldPositionStays: false);
                t.LocalPosition = new Vector3(first.X + m_offset, first.Y, 0f);
                t.LocalScale = Vector3.One;
                if (image.RectTransform is { } rect)
                    rect.Size = new Vector2(size, size);
            }
        }
        if (m_use_blur_shader)
            SetLabel(m_recordStr.Replace(m_spliteSymbol, "", StringComparison.Ordinal));
    }

    private SceneObject? TakeImage()
    {
        foreach (var image in m_cachedImage)
        {
            if (image.IsAlive && m_parked.Remove(image))
                return image;
        }
        var template = m_use_blur_shader ? m_useMaterial : m_useImage;
        if (template is null || !template.IsAlive)
        {
            EngineConsole.Error("[TextBlocking] no image to cover the text with on '" + Name + "'");
            return null;
        }
        var clone = Instantiate(template.SceneObject, m_text!.Transform);
        clone.SetActive(true);
        m_cachedImage.Add(clone);
        return clone;
    }
}
