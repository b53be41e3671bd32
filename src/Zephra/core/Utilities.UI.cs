using System.Numerics;
using Vessa;
using Vessa.Tweening;
using Vessa.UI;

namespace ZephraEngine;

public static partial class Utilities
{
    private const string UICameraPath = "UIRoot/UICamera";

    private static Camera? uiCamera;

    /// <summary>The camera of "UIRoot/UICamera", held once found.</summary>
    public static Camera? UICamera
    {
        get
        {
            if (!EngineObject.Alive(uiCamera))
                uiCamera = SceneManager.FindObject(UICameraPath)?.GetComponent<Camera>();
            return uiCamera;
        }
    }

    /// <summary>The descendant at the relative path <paramref name="name"/>, else the first one so named, depth first.</summary>
    public static Transform? GetChild(Transform? tran, string name)
    {
        if (tran is null)
            return null;
        return tran.Find(name) ?? FindFirstNamed(tran, name);
    }

    /// <summary>Appends every descendant named <paramref name="name"/> to <paramref name="list"/>, depth first, parents before children.</summary>
    public static void GetAllChild(Transform? tran, string name, List<Transform> list)
    {
        if (tran is null)
            return;
        var children = tran.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.SceneObject.Name == name)
                list.Add(child);
            GetAllChild(child, name, list);
        }
    }

    public static Transform[] GetAllChilds(Transform? tran, string name)
    {
        var list = new List<Transform>();
        GetAllChild(tran, name, list);
        return [.. list];
    }

    /// <summary>Moves every UI rectangle named <paramref name="name"/> below <paramref name="tran"/> up by <paramref name="AdaptiveMove"/>.</summary>
    public static void AdaptiveBackGround(Transform? tran, string name, float AdaptiveMove)
    {
        foreach (var child in GetAllChilds(tran, name))
        {
            if (child is RectTransform rect)
                rect.AnchoredPosition += new Vector2(0f, AdaptiveMove);
        }
    }

    /// <summary>Puts <paramref name="obj"/> and its active descendants on the named layer.</summary>
    public static void SetLayerMask(SceneObject? obj, string layerName)
    {
        if (obj is null)
            return;
        var layer = Layers.NameToLayer(layerName);
        if (layer < 0)
        {
            LogWrapper.LogError("[Utilities][SetLayerMask] no layer named " + layerName);
            return;
        }
        obj.Layer = layer;
        foreach (var t in obj.GetComponentsInChildren<Transform>())
            t.SceneObject.Layer = layer;
    }

    /// <summary>Gives <paramref name="d"/> the placement of <paramref name="s"/>: position, size, anchors, offsets, rotation and scale.</summary>
    public static void CopyRectTransform(RectTransform? s, RectTransform? d)
    {
        if (s is null || d is null)
            return;
        d.LocalPosition = d.LocalPosition with { Z = s.LocalPosition.Z };
        d.AnchoredPosition = s.AnchoredPosition;
        d.SizeDelta = s.SizeDelta;
        d.AnchorMin = s.AnchorMin;
        d.AnchorMax = s.AnchorMax;
        d.OffsetMin = s.OffsetMin;
        d.OffsetMax = s.OffsetMax;
        d.LocalRotation = s.LocalRotation;
        d.LocalScale = s.LocalScale;
    }

    /// <summary>
    /// Where <paramref name="d"/> shows on the screen, as a point of <paramref name="s"/>; when that point lies
    /// inside <paramref name="s"/>, <paramref name="scoure"/> is moved there.
    /// </summary>
    public static void MoveToRectTransform(RectTransform? s, RectTransform? d, RectTransform? scoure)
    {
        if (s is null || d is null || scoure is null)
            return;
        var screen = RectTransformUtility.LocalToScreenPoint(d, Vector2.Zero);
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(s, screen, Canvas.NearestOf(s.SceneObject)?.EventCamera, out var point))
            return;
        if (!s.Rect.Contains(point))
            return;
        LogWrapper.LogInfo(point);
        scoure.AnchoredPosition = point;
    }

    /// <summary>Fades the text label of <paramref name="tran"/> from opaque to clear over <paramref name="time"/> seconds.</summary>
    public static void FadeOut(Transform? tran, float time)
    {
        var label = tran?.SceneObject.GetComponent<Text>();
        if (label is null)
            return;
        label.color = label.color with { A = 1f };
        Tweens.Alpha(() => label.color, c => label.color = c, 0f, time);
    }

    /// <summary>Glides the anchored position of <paramref name="source"/> to <paramref name="to"/>; null without a source.</summary>
    public static ValueTween<Vector2>? MoveTo(RectTransform? source, Vector2 to, float time) =>
        source is null ? null : source.TweenAnchoredPosition(to, time);

    private static Transform? FindFirstNamed(Transform tran, string name)
    {
        var children = tran.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.SceneObject.Name == name)
                return child;
            var found = FindFirstNamed(child, name);
            if (found is not null)
                return found;
        }
        return null;
    }
}
