using System.Numerics;
using Vessa;
using Vessa.Tweening;
using Vessa.UI;
using ZephraEngine;

// The engine-layer types the scripts use, under "Vessa". The vector maths types keep the names the scripts
// know them by there.
[assembly: LuaHostClass(typeof(Vector2), "Vessa.Vector2")]
[assembly: LuaHostClass(typeof(Vector3), "Vessa.Vector3")]
[assembly: LuaHostClass(typeof(Vector4), "Vessa.Vector4")]
[assembly: LuaHostClass(typeof(Quaternion), "Vessa.Quaternion")]
[assembly: LuaHostClass(typeof(Color))]
[assembly: LuaHostClass(typeof(Rect))]

// Objects, scenes and time.
[assembly: LuaHostClass(typeof(EngineObject))]
[assembly: LuaHostClass(typeof(SceneObject))]
[assembly: LuaHostClass(typeof(Component))]
[assembly: LuaHostClass(typeof(Behaviour))]
[assembly: LuaHostClass(typeof(Transform))]
[assembly: LuaHostClass(typeof(RectTransform))]
[assembly: LuaHostClass(typeof(Time))]
[assembly: LuaHostClass(typeof(EngineConsole))]
[assembly: LuaHostClass(typeof(SceneManager))]
[assembly: LuaHostClass(typeof(Scene))]
[assembly: LuaHostClass(typeof(LoadSceneMode))]

// Assets and rendering.
[assembly: LuaHostClass(typeof(AssetHandle))]
[assembly: LuaHostClass(typeof(BuiltinResources))]
[assembly: LuaHostClass(typeof(TextAsset))]
[assembly: LuaHostClass(typeof(Texture2D))]
[assembly: LuaHostClass(typeof(Sprite))]
[assembly: LuaHostClass(typeof(SpriteAtlas))]
[assembly: LuaHostClass(typeof(Material))]
[assembly: LuaHostClass(typeof(AudioClip))]
[assembly: LuaHostClass(typeof(Renderer))]
[assembly: LuaHostClass(typeof(SpriteRenderer))]
[assembly: LuaHostClass(typeof(Camera))]

// UI controls and their events.
[assembly: LuaHostClass(typeof(Canvas))]
[assembly: LuaHostClass(typeof(Selectable))]
[assembly: LuaHostClass(typeof(Button))]
[assembly: LuaHostClass(typeof(UIEvent))]
[assembly: LuaHostClass(typeof(Toggle))]
[assembly: LuaHostClass(typeof(UIEvent<bool>))]
[assembly: LuaHostClass(typeof(Slider))]
[assembly: LuaHostClass(typeof(UIEvent<float>))]
[assembly: LuaHostClass(typeof(ScrollRect))]
[assembly: LuaHostClass(typeof(Image))]
[assembly: LuaHostClass(typeof(RawImage))]
[assembly: LuaHostClass(typeof(Text))]
[assembly: LuaHostClass(typeof(LayoutElement))]
[assembly: LuaHostClass(typeof(VerticalLayoutGroup))]
[assembly: LuaHostClass(typeof(HorizontalLayoutGroup))]
[assembly: LuaHostClass(typeof(PointerEventData))]
[assembly: LuaHostClass(typeof(Outline))]

// Tweening.
[assembly: LuaHostClass(typeof(Tween))]
[assembly: LuaHostClass(typeof(TweenSequence))]
[assembly: LuaHostClass(typeof(Tweens))]
[assembly: LuaHostClass(typeof(TransformTweens))]
[assembly: LuaHostClass(typeof(RectTransformTweens))]
[assembly: LuaHostClass(typeof(ColorTweens))]
[assembly: LuaHostClass(typeof(Ease))]
[assembly: LuaHostClass(typeof(LoopMode))]

// General: lists of integers and texts.
[assembly: LuaHostClass(typeof(List<int>))]
[assembly: LuaHostClass(typeof(List<string>))]
