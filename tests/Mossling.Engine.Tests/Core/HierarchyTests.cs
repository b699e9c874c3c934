/*
 * Pins down how Transform parenting shapes an object's position, sibling order, active state and
 * scene membership. The tests open an empty world through TestWorld.Empty and only then build
 * objects, because new objects join the scene that is open and wake at once. They change the tree
 * and read it back from both sides, through Parent or Children and through the scene's
 * RootObjects. Names and Active boil a set of objects down to one short string, so an assertion
 * compares order and state together.
 */
using System.Numerics;
using Mossling.Engine.Hosting;
using Xunit;

namespace Mossling.Engine.Tests.Core;

public sealed class HierarchyTests
{
    [Theory]
    [InlineData(true, 2.5f, 2.5f, 5f, 5f)]
    [InlineData(false, 5f, 5f, 0f, 10f)]
    public void SetParentKeepsTheWorldPositionOrTheLocalOne(bool worldPositionStays, float localX, float localY, float worldX, float worldY)
    {
        using HeadlessHost host = TestWorld.Empty();
        // Moved, doubled and turned a quarter anticlockwise.
        var parent = new GameObject("parent").Transform;
        // With the world position kept, (5, 5) less the parent's (10, 0) is (-5, 5); turning that
        // back a quarter gives (5, 5), and halving gives the local (2.5, 2.5). With the local
        // position kept, (5, 5) doubles to (10, 10), turns to (-10, 10) and shifts to the world
        // (0, 10).
        parent.LocalPosition = new Vector3(10f, 0f, 0f);
        parent.LocalScale = new Vector3(2f, 2f, 1f);
        parent.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        var child = new GameObject("child").Transform;
        child.LocalPosition = new Vector3(5f, 5f, 0f);

        child.SetParent(parent, worldPositionStays);

        Assert.Same(parent, child.Parent);
        AssertNear(new Vector2(localX, localY), child.LocalPosition);
        AssertNear(new Vector2(worldX, worldY), child.Position);
        Assert.DoesNotContain(child.GameObject, host.Engine.Scenes.ActiveScene!.RootObjects);

        // Without the second argument the world position is kept, so both rows must stay where
        // they were. The child rejoins the scene's roots at the end of the list.
        child.SetParent(null);
        AssertNear(new Vector2(worldX, worldY), child.Position);
        Assert.Equal(host.Engine.Scenes.ActiveScene!.RootObjects[^1], child.GameObject);
    }

    [Fact]
    public void SiblingIndexOrdersChildrenAndSceneRoots()
    {
        using HeadlessHost host = TestWorld.Empty();
        var parent = new GameObject("parent").Transform;
        Transform a = new GameObject("a", parent).Transform;
        Transform b = new GameObject("b", parent).Transform;
        Transform c = new GameObject("c", parent).Transform;
        Assert.Equal([0, 1, 2], new[] { a, b, c }.Select(t => t.GetSiblingIndex()));

        c.SetSiblingIndex(0);
        Assert.Equal("c a b", Names(parent));
        a.SetAsLastSibling();
        Assert.Equal("c b a", Names(parent));
        // The order is now a c b, with b already last. Index 99 is beyond the end and clamps to
        // the last place, 2, rather than throwing.
        a.SetAsFirstSibling();
        b.SetSiblingIndex(99);
        Assert.Equal("a c b", Names(parent));
        Assert.Equal(2, b.GetSiblingIndex());

        // Root objects have no parent to order them, so the same calls rearrange the scene's root
        // list: other was created second, moves to the front and pushes parent to index 1.
        var other = new GameObject("other");
        other.Transform.SetAsFirstSibling();
        Assert.Equal(["other", "parent"], host.Engine.Scenes.ActiveScene!.RootObjects.Select(go => go.Name));
        Assert.Equal(1, parent.GetSiblingIndex());
    }

    [Fact]
    public void ReParentingUnderItselfOrADescendantIsRefused()
    {
        using HeadlessHost host = TestWorld.Empty();
        Transform a = new GameObject("a").Transform;
        Transform b = new GameObject("b", a).Transform;
        Transform c = new GameObject("c", b).Transform;

        // Either call would close a loop in the tree. The refusal has to come before anything is
        // unlinked, so the checks below look for the old chain a, b, c and for a still among the
        // roots.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(c));
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a));

        Assert.Null(a.Parent);
        Assert.Same(a, b.Parent);
        Assert.Same(b, c.Parent);
        Assert.Contains(a.GameObject, host.Engine.Scenes.ActiveScene!.RootObjects);
    }

    [Fact]
    public void ActiveInHierarchyFollowsEveryAncestor()
    {
        using HeadlessHost host = TestWorld.Empty();
        var top = new GameObject("top");
        var mid = new GameObject("mid", top.Transform);
        var leaf = new GameObject("leaf", mid.Transform);
        var off = new GameObject("off", mid.Transform);
        off.SetActive(false);
        var shelf = new GameObject("shelf");
        shelf.SetActive(false);

        top.SetActive(false);
        Assert.Equal("F F F", Active(top, mid, leaf));
        Assert.True(mid.ActiveSelf);
        // Its own flag is on, but the switched-off top three levels up already makes it inactive
        // at birth. It stays as leaf's first child and is read again below.
        Assert.False(new GameObject("born inactive", leaf.Transform).ActiveInHierarchy);

        top.SetActive(true);
        Assert.Equal("T T T F", Active(top, mid, leaf, off));

        // Moving under an inactive parent switches off the whole branch, and moving back under top
        // restores it, because no ActiveSelf flag in the branch was changed.
        leaf.Transform.SetParent(shelf.Transform);
        Assert.Equal("F", Active(leaf));
        Assert.Equal("F", Active(leaf.Transform.GetChild(0).GameObject));
        leaf.Transform.SetParent(top.Transform);
        Assert.Equal("T T", Active(leaf, leaf.Transform.GetChild(0).GameObject));
    }

    [Fact]
    public void FindFollowsAPathOfChildNames()
    {
        using HeadlessHost host = TestWorld.Empty();
        Transform root = new GameObject("root").Transform;
        Transform body = new GameObject("body", root).Transform;
        Transform head = new GameObject("head", body).Transform;
        Transform eye = new GameObject("eye", head).Transform;

        Assert.Same(body, root.Find("body"));
        Assert.Same(eye, root.Find("body/head/eye"));
        Assert.Same(eye, body.Find("head/eye"));
        // Each step of a path matches direct children only, and head is a grandchild of root.
        // FindDeep is the call that searches further down by a bare name.
        Assert.Null(root.Find("head"));
        Assert.Null(root.Find("body/nose"));
        Assert.Same(eye, root.FindDeep("eye"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TakingAPartOutOfATemplateIntoALiveSceneWakesTheWholePart(bool asRoot)
    {
        var journal = new Journal();
        using HeadlessHost host = TestWorld.Empty();
        GameObject template = GameObject.CreateTemplate("template");
        var part = new GameObject("part", template.Transform);
        part.AddComponent(new Recorder(journal, "part"));
        new GameObject("bit", part.Transform).AddComponent(new Recorder(journal, "bit"));
        var holder = new GameObject("holder");

        // Neither recorder has woken yet, since a template's objects belong to no scene. The move
        // must wake part together with its child, running both Awakes before the first OnEnable.
        part.Transform.SetParent(asRoot ? null : holder.Transform);

        Assert.Equal(["part.Awake", "bit.Awake", "part.OnEnable", "bit.OnEnable"], journal.Entries);
        Assert.Same(host.Engine.Scenes.ActiveScene, part.Transform.GetChild(0).GameObject.Scene);
        host.Frame();
        Assert.Contains("bit.Update", journal.Entries);
    }

    private static string Names(Transform parent) => string.Join(" ", parent.Children.Select(t => t.GameObject.Name));

    private static string Active(params GameObject[] objects) => string.Join(" ", objects.Select(go => go.ActiveInHierarchy ? "T" : "F"));

    private static void AssertNear(Vector2 expected, Vector3 actual)
    {
        // Z is ignored. Rounding to four decimals absorbs the float error that rotation and scale
        // leave behind.
        Assert.Equal(expected.X, actual.X, 4);
        Assert.Equal(expected.Y, actual.Y, 4);
    }
}
