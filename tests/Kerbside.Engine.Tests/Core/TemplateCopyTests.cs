/*
 * Checks what Instantiate does with an object tree. A copy gets its own lists, arrays and plain
 * objects, and references that point inside the tree are turned to the matching copied object,
 * while references to anything outside stay as they are. Persistent event bindings follow the same
 * rule, and listeners added at run time are dropped. Holder carries one field for each kind of
 * value the copier has to deal with.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;

namespace Kerbside.Engine.Tests.Core;

[Collection("run")]
public class TemplateCopyTests
{
    /// <summary>
    /// A plain class, not an engine object, so the copier has to clone it and still remap the
    /// Transform held inside.
    /// </summary>
    internal sealed class Item
    {
        public string Label = "";
        public Transform? Anchor;
    }

    /// <summary>
    /// A struct held in an array: the reference in it must be remapped in the copied element
    /// without touching the template's element.
    /// </summary>
    internal struct Slot
    {
        public int Index;
        public Holder? Target;
    }

    /// <summary>
    /// An event type of its own, so copying must also work for a field whose type derives from
    /// BoundEvent.
    /// </summary>
    internal sealed class Tapped : BoundEvent
    {
    }

    internal sealed class Holder : Behaviour
    {
        public Tapped OnTap = new();
        public Slot[] Slots = [];
        public int Count;
        public Holder? Inside;
        public GameObject? Outside;
        public List<Item> Items = new();
        public BoundEvent Pressed = new();
        public BoundEvent<int> Changed = new();
        /// <summary>
        /// Entries start with the name of the object that was called, which shows where a binding
        /// really points.
        /// </summary>
        public List<string> Heard = new();

        public int Awakes { get; private set; }

        protected internal override void Awake() => Awakes++;

        public void Hit() => Heard.Add($"{name}:Hit");

        public void HitWith(string what) => Heard.Add($"{name}:{what}");

        public void Set(int v) => Heard.Add($"{name}:{v}");
    }

    [Fact]
    public void A_copy_remaps_references_and_bindings_inside_the_tree_and_keeps_those_outside()
    {
        using var host = Host.Start();
        var outside = new GameObject("outside");
        var template = new GameObject("Row");
        // Switched off before the component is added, so Awake does not run on the template and
        // its count stays at 0.
        template.SetActive(false);
        var root = template.AddComponent<Holder>();
        var childGo = new GameObject("Button");
        childGo.transform.SetParent(template.transform, worldPositionStays: false);
        childGo.transform.localPosition = new Vector3(1, 2, 3);
        var child = childGo.AddComponent<Holder>();
        root.Count = 7;
        root.Inside = child;
        root.Outside = outside;
        root.Items.Add(new Item { Label = "x", Anchor = childGo.transform });
        root.Slots = [new Slot { Index = 3, Target = child }];
        child.Pressed.AddPersistent(root, nameof(Holder.Hit));
        child.Pressed.AddPersistent(root, nameof(Holder.HitWith), "arg");
        // A dynamic binding passes on the value given to Invoke, while the "arg" binding above
        // carries its own fixed argument.
        child.Changed.AddPersistentDynamic(child, nameof(Holder.Set));
        child.OnTap.AddPersistent(child, nameof(Holder.Hit));
        child.Pressed.AddListener(() => root.Heard.Add("listener"));

        var parent = new GameObject("List");
        parent.transform.position = new Vector3(100, 0, 0);
        var copy = EngineObject.Instantiate(template, parent.transform);
        // The copy is inactive like its template, so its Awake runs only now, once.
        copy.SetActive(true);

        var copyRoot = copy.GetComponent<Holder>()!;
        var copyChild = copy.transform.Find("Button")!.GetComponent<Holder>()!;
        Assert.NotSame(root, copyRoot);
        Assert.Equal(7, copyRoot.Count);
        Assert.Same(copyChild, copyRoot.Inside);
        Assert.Same(outside, copyRoot.Outside);
        Assert.NotSame(root.Items, copyRoot.Items);
        Assert.Equal("x", copyRoot.Items[0].Label);
        Assert.Same(copyChild.transform, copyRoot.Items[0].Anchor);
        Assert.Equal(3, copyRoot.Slots[0].Index);
        Assert.Same(copyChild, copyRoot.Slots[0].Target);
        Assert.Same(child, root.Slots[0].Target);
        Assert.Equal(new Vector3(1, 2, 3), copyChild.transform.localPosition);
        // The parent at x = 100 plus the local offset (1, 2, 3) gives (101, 2, 3), so the copy
        // keeps local positions, not world ones.
        Assert.Equal(new Vector3(101, 2, 3), copyChild.transform.position);
        Assert.Equal(1, copyRoot.Awakes);
        Assert.Equal(0, root.Awakes);

        copyChild.Pressed.Invoke();
        copyChild.Changed.Invoke(5);
        // The names carry no suffix, so "Row" and "Button" fit template and copy alike. What tells
        // them apart is whose Heard list was filled, which is why root.Heard must be empty.
        Assert.Equal(["Row:Hit", "Row:arg"], copyRoot.Heard);
        copyChild.OnTap.Invoke();
        Assert.Equal(["Button:5", "Button:Hit"], copyChild.Heard);
        Assert.Empty(root.Heard); // run-time listeners are not copied
        // ListenerCount covers run-time listeners only: the two persistent bindings that just
        // fired are not in it.
        Assert.Equal(0, copyChild.Pressed.ListenerCount);
    }

    [Fact]
    public void A_copy_without_a_parent_lands_at_the_top_of_the_current_scene()
    {
        using var host = Host.Start(rt => rt.Scenes.Register("S", b => b.Step(() => { })), "S");
        var template = new GameObject("T");
        template.AddComponent<Holder>();
        var copy = EngineObject.Instantiate(template);
        Assert.Null(copy.transform.parent);
        Assert.Same(SceneManager.GetActiveScene(), copy.Scene);
        Assert.Contains(copy, SceneManager.GetActiveScene().Roots);
        // This template is active and has woken too, so its own count is 1. A count of 1 and not 2
        // on the copy shows that the template's count was not carried over.
        Assert.Equal(1, copy.GetComponent<Holder>()!.Awakes);
    }
}
