/*
 * Checks what copying an object tree gives: equal values, new objects and lists, and references
 * that lead to the copied part when their target is inside the tree but stay as they are when it
 * is outside. BuildTemplate makes a detached tree with both kinds of reference and with bound
 * click listeners. Two tests copy that tree, and the others build smaller sources of their own.
 */
namespace Carrom.Engine.Tests.Core;

public class InstantiateTests
{
    /// <summary>
    /// Its fields cover the cases that copying must tell apart: plain values, an object and a
    /// component inside the tree, the holder itself, a transform outside the tree, and lists and an
    /// array that must not be shared.
    /// </summary>
    sealed class Holder : Component
    {
        public int Value;
        public string Label = "";
        public GameObject? ChildObject;
        public Holder? Self;
        public Counter? InsideCounter;
        public Transform? Outside;
        public List<GameObject> Items = new();
        public List<int> Scores = new();
        public int[] Numbers = Array.Empty<int>();
    }

    /// <summary>
    /// Its count shows which instance a listener reached.
    /// </summary>
    sealed class Counter : Component
    {
        public int Count;
        public void Add() => Count++;
    }

    /// <summary>A coin template: a root with a holder, a button and a counter, and one child with a counter.</summary>
    static (GameObject Template, Transform Outside) BuildTemplate(Runtime r)
    {
        // Created apart from the coin, so a copy must keep pointing at this very transform.
        var outside = r.Create("World").Transform;
        var t = r.CreateDetached("Coin");
        t.Tag = "Coin";
        t.Layer = 3;
        t.Transform.LocalPosition = new System.Numerics.Vector3(1, 2, 3);
        var child = r.Create("Glow", t.Transform);
        // Off in the template, so the copy's child must be off too. A click still counts on its
        // counter, because a listener is a plain call.
        child.SetActive(false);
        var childCounter = child.AddComponent<Counter>();
        var rootCounter = t.AddComponent<Counter>();
        var holder = t.AddComponent<Holder>();
        holder.Value = 7;
        holder.Label = "seven";
        holder.ChildObject = child;
        holder.Self = holder;
        holder.InsideCounter = childCounter;
        holder.Outside = outside;
        holder.Items.Add(child);
        holder.Scores.AddRange(new[] { 3, 4 });
        holder.Numbers = new[] { 1, 2 };
        var button = t.AddComponent<Button>();
        // A delegate bound straight to the component: the copy has to get one with its own counter
        // as the target.
        button.OnClick.AddListener(rootCounter.Add);
        // Here the component is a captured variable of the lambda, so copying has to follow what
        // the lambda captured as well.
        button.OnClick.AddListener(() => childCounter.Add());
        return (t, outside);
    }

    [Fact]
    public void A_copy_has_the_components_children_and_values_and_points_inside_at_its_own_parts()
    {
        var r = TestWorld.New();
        var (template, outside) = BuildTemplate(r);
        var copy = r.Instantiate(template);

        Assert.True(copy.IsLive);
        Assert.False(template.IsLive);
        Assert.Equal(("Coin", "Coin", 3), (copy.Name, copy.Tag, copy.Layer));
        Assert.Equal(template.Transform.LocalPosition, copy.Transform.LocalPosition);
        // Components keep the order in which BuildTemplate added them.
        Assert.Equal(new[] { typeof(Counter), typeof(Holder), typeof(Button) }, copy.Components.Select(c => c.GetType()));
        var glow = Assert.Single(copy.Transform.Children).GameObject;
        Assert.False(glow.ActiveSelf);
        Assert.NotSame(template.Transform.GetChild(0).GameObject, glow);

        var h = copy.GetComponent<Holder>()!;
        Assert.Equal((7, "seven"), (h.Value, h.Label));
        Assert.Same(glow, h.ChildObject);
        Assert.Same(h, h.Self);
        Assert.Same(glow.GetComponent<Counter>(), h.InsideCounter);
        Assert.Same(outside, h.Outside);
        Assert.Same(glow, Assert.Single(h.Items));
        Assert.NotSame(template.GetComponent<Holder>()!.Items, h.Items);
        // A list of values is a list of its own with the same values.
        Assert.Equal(new[] { 3, 4 }, h.Scores);
        Assert.NotSame(template.GetComponent<Holder>()!.Scores, h.Scores);
        // Writing to the copy and then reading the template shows that the array is not shared,
        // which equal contents alone would not show.
        h.Numbers[0] = 99;
        Assert.Equal(1, template.GetComponent<Holder>()!.Numbers[0]);
    }

    [Fact]
    public void Click_listeners_bound_to_template_components_call_the_copies()
    {
        var r = TestWorld.New();
        var (template, _) = BuildTemplate(r);
        var a = r.Instantiate(template);
        var b = r.Instantiate(template);

        a.GetComponent<Button>()!.Click();

        // One click on a reaches its root through the method listener and its child through the
        // lambda. A count on b or on the template would mean a listener bound to the wrong tree.
        Assert.Equal(1, a.GetComponent<Counter>()!.Count);
        Assert.Equal(1, a.Transform.GetChild(0).GameObject.GetComponent<Counter>()!.Count);
        Assert.Equal(0, b.GetComponent<Counter>()!.Count);
        Assert.Equal(0, b.Transform.GetChild(0).GameObject.GetComponent<Counter>()!.Count);
        Assert.Equal(0, template.GetComponent<Counter>()!.Count);
        Assert.Equal(0, template.Transform.GetChild(0).GameObject.GetComponent<Counter>()!.Count);
    }

    [Fact]
    public void Listeners_of_events_with_an_argument_follow_the_copies_too()
    {
        var r = TestWorld.New();
        var t = r.CreateDetached("Field");
        var field = t.AddComponent<InputField>();
        var counter = t.AddComponent<Counter>();
        field.OnValueChanged.AddListener(_ => counter.Add());
        var copy = r.Instantiate(t);

        copy.GetComponent<InputField>()!.Text = "x";

        Assert.Equal(1, copy.GetComponent<Counter>()!.Count);
        // Had the copied lambda kept the captured counter, the template would have counted and the
        // copy would be at 0.
        Assert.Equal(0, counter.Count);
    }

    [Fact]
    public void A_copy_is_live_under_its_parent_and_starts_with_the_next_frame_while_the_template_never_runs()
    {
        var r = TestWorld.New();
        var template = r.CreateDetached("T");
        var templateProbe = template.AddComponent<Probe>();
        var parent = r.Create("Parent");

        var copy = r.Instantiate(template, parent.Transform);
        // Lists are never shared: the copy writes into its own.
        var calls = copy.GetComponent<Probe>()!.Calls;
        Assert.Same(parent.Transform, copy.Transform.Parent);
        // Awake runs inside Instantiate, before a frame is stepped; start and update wait for
        // Step.
        Assert.Equal(new[] { "T:awake" }, calls);
        r.Step();
        Assert.Equal(new[] { "T:awake", "T:start@0", "T:update@0" }, calls);
        Assert.Empty(templateProbe.Calls);
        Assert.Same(copy, r.Find("Parent/T"));
    }

    [Fact]
    public void Copying_a_live_object_makes_an_independent_object()
    {
        var r = TestWorld.New();
        var original = r.Create("Original");
        var counter = original.AddComponent<Counter>();
        // Set after the component was added, so the copy must take the present state: it begins at
        // 4 and Add makes it 5, while the original stays at 4.
        counter.Count = 4;
        r.Step();
        var copy = r.Instantiate(original);
        copy.GetComponent<Counter>()!.Add();
        Assert.Equal(5, copy.GetComponent<Counter>()!.Count);
        Assert.Equal(4, counter.Count);
        // The copy keeps the name and, given no parent, becomes a root beside the original.
        Assert.Equal(2, r.Roots.Count(g => g.Name == "Original"));
    }
}
