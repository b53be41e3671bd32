/*
 * Tests what EngineObject.Instantiate copies, shares and calls. The constructor builds template >
 * child > hidden with a Holder on each, whose fields point inside and outside that tree. Tests
 * then copy the template or the child's Holder and compare references, values, flags and
 * callbacks. xUnit makes a new instance per test, so one test may destroy the template without
 * harm to the others.
 */
using System.Numerics;
using Vessa;
using Vessa.Tests.Support;

namespace Vessa.Tests.Core;

public sealed class InstantiateTests : EngineTest
{
    /// <summary>
    /// Never parented under the template, so references to it leave the copied tree.
    /// </summary>
    private readonly SceneObject _outside = new("outside");
    private readonly SceneObject _template;
    private readonly Holder _rootHolder;
    private readonly Holder _childHolder;

    public InstantiateTests()
    {
        _template = new SceneObject("template", typeof(RectTransform));
        _template.RectTransform!.SizeDelta = new Vector2(30, 40);
        var child = new SceneObject("child");
        child.Transform.SetParent(_template.Transform, false);
        child.Transform.LocalPosition = new Vector3(1, 2, 3);
        var hidden = new SceneObject("hidden");
        hidden.Transform.SetParent(child.Transform, false);
        // Gives the copy a component on an inactive object, for which OnCreate must not run.
        hidden.SetActive(false);
        hidden.AddComponent<Holder>();

        _rootHolder = _template.AddComponent<Holder>();
        _childHolder = child.AddComponent<Holder>();
        // The copy must carry this flag over and therefore skip OnEnable.
        _childHolder.Enabled = false;
        _rootHolder.target = child;
        _rootHolder.peer = _childHolder;
        // One list mixes the child, an outsider and the root itself, so whether to redirect a
        // reference has to be decided per element.
        _rootHolder.transforms = [child.Transform, _outside.Transform, _template.Transform];
        _rootHolder.outside = _outside;
        _rootHolder.numbers = [1, 2, 3];
        _rootHolder.config = new Config { speed = 2.5f, tags = ["a"] };
        _rootHolder.SetSecret(7);
        // The two holders now point at each other. Whichever is copied first refers to one not yet
        // copied, so references can't be settled in a single pass over the components.
        _childHolder.peer = _rootHolder;
    }

    [Fact]
    public void References_inside_the_tree_point_to_the_copy_and_outside_ones_are_kept()
    {
        var copy = EngineObject.Instantiate(_template);
        var copyChild = copy.Find("child")!;
        var h = copy.GetComponent<Holder>()!;
        var ch = copyChild.GetComponent<Holder>()!;

        Assert.Equal("template(Clone)", copy.Name);
        Assert.NotSame(_template, copy);
        Assert.Same(copyChild, h.target);
        Assert.Same(ch, h.peer);
        Assert.Same(h, ch.peer);
        Assert.Equal([copyChild.Transform, _outside.Transform, copy.Transform], h.transforms);
        Assert.Same(_outside, h.outside);
        // The value sits in a private field and comes along because that field is marked Persist.
        Assert.Equal(7, h.Secret);

        // Plain values are copies, not shared.
        Assert.Equal([1, 2, 3], h.numbers);
        Assert.NotSame(_rootHolder.numbers, h.numbers);
        Assert.NotSame(_rootHolder.config, h.config);
        Assert.NotSame(_rootHolder.config!.tags, h.config!.tags);
        Assert.Equal(2.5f, h.config.speed);

        // Transform values and flags come along.
        Assert.IsType<RectTransform>(copy.Transform);
        Assert.Equal(new Vector2(30, 40), copy.RectTransform!.SizeDelta);
        Assert.Equal(new Vector3(1, 2, 3), copyChild.Transform.LocalPosition);
        Assert.False(ch.Enabled);
        Assert.False(copy.Find("child/hidden")!.ActiveSelf);

        // The original is untouched.
        Assert.Same(_template.Find("child"), _rootHolder.target);
    }

    [Fact]
    public void Created_callbacks_run_after_all_fields_are_copied_and_skip_inactive_objects()
    {
        var copy = EngineObject.Instantiate(_template);
        var h = copy.GetComponent<Holder>()!;
        var ch = copy.Find("child")!.GetComponent<Holder>()!;
        var hidden = copy.Find("child/hidden")!.GetComponent<Holder>()!;

        // OnCreate noted the target it found. Seeing the copy's own child there shows that
        // references were redirected before the callback ran.
        Assert.Same(copy.Find("child"), h.targetSeenWhenCreated);
        // A disabled component still gets OnCreate, as long as its object is active; the Enabled
        // flag holds back just OnEnable.
        Assert.True(ch.created);
        Assert.False(ch.enabledCalled); // disabled in the template
        Assert.False(hidden.created);   // its object is inactive
    }

    [Fact]
    public void A_component_copy_returns_the_matching_component_under_the_given_parent()
    {
        var parent = new SceneObject("parent");
        parent.Transform.LocalPosition = new Vector3(100, 0, 0);
        // Copying a component copies its whole object, here child with hidden below it, and
        // returns the Holder on the new object.
        var ch = EngineObject.Instantiate(_childHolder, parent.Transform);

        Assert.Equal("child(Clone)", ch.SceneObject.Name);
        Assert.Same(parent.Transform, ch.Transform.Parent);
        // The local position (1, 2, 3) is kept under the parent at (100, 0, 0), which gives (101,
        // 2, 3) in the world.
        Assert.Equal(new Vector3(101, 2, 3), ch.Transform.Position);
        // The child's reference to the template root is outside the copied subtree, so it is kept.
        Assert.Same(_rootHolder, ch.peer);

        var placed = EngineObject.Instantiate(_template, new Vector3(5, 6, 7), Quaternion.Identity);
        Assert.Equal(new Vector3(5, 6, 7), placed.Transform.Position);
    }

    [Fact]
    public void A_destroyed_original_cannot_be_copied()
    {
        // The variable still holds a reference after this, so the exception comes from the
        // object's destroyed state, not from a null argument.
        EngineObject.DestroyImmediate(_template);
        Assert.Throws<ArgumentException>(() => EngineObject.Instantiate(_template));
    }

    /// <summary>
    /// A plain class rather than an engine object, so Instantiate makes a new one, including its
    /// list, instead of keeping the reference.
    /// </summary>
    [Serializable]
    public sealed class Config
    {
        public float speed;
        public List<string> tags = [];
    }

    /// <summary>
    /// Probe component with one field for each way of copying: public fields are copied, a private
    /// one needs Persist, and NotPersisted keeps a public one out.
    /// </summary>
    private sealed class Holder : Behaviour
    {
        public SceneObject? target;
        public Holder? peer;
        public List<Transform> transforms = [];
        public SceneObject? outside;
        public int[] numbers = [];
        public Config? config;
        [Persist] private int _secret;
        /// <summary>
        /// These three record what happened to this very instance. If they were copied, a clone
        /// would show the template's callbacks as its own.
        /// </summary>
        [NotPersisted] public SceneObject? targetSeenWhenCreated;
        [NotPersisted] public bool created;
        [NotPersisted] public bool enabledCalled;

        public int Secret => _secret;

        public void SetSecret(int value) => _secret = value;

        protected internal override void OnCreate()
        {
            created = true;
            targetSeenWhenCreated = target;
        }

        protected internal override void OnEnable() => enabledCalled = true;
    }
}
