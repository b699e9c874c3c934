/*
 * Checks which control a pointer press reaches, and when that press becomes a click. The tests
 * place buttons on one or more canvases, tap a stage point, and compare the names collected in the
 * clicks list. What decides the target is the topmost raycast target at the point, by canvas order
 * and then sibling order, with canvas groups able to let presses through. TapAt runs the frames it
 * needs, so results can be read straight after it, whereas InputPress spells out press, move and
 * release for the cases where the pointer travels.
 */
using System.Numerics;
using Mossling.Engine.Hosting;
using Mossling.Engine.UI;
using Xunit;
using static Mossling.Engine.Tests.UI.UiKit;

namespace Mossling.Engine.Tests.UI;

public sealed class PointerTests
{
    /// <summary>
    /// Filled by the listener that NewButton attaches, with one name per click. It starts empty
    /// because each test case runs on its own instance of the class.
    /// </summary>
    private readonly List<string> clicks = new();

    /// <summary>
    /// The button is 200 by 100 around (540, 960), so it spans 440 to 640 across and 910 to 1010
    /// up. Its corner at (640, 1010) still counts as inside, and 641 is just out.
    /// </summary>
    [Theory]
    [InlineData(540f, 960f, true)]
    [InlineData(640f, 1010f, true)]
    [InlineData(641f, 960f, false)]
    [InlineData(100f, 100f, false)]
    public void ATapOverAButtonClicksIt(float x, float y, bool clicked)
    {
        using HeadlessHost host = TestWorld.Empty();
        NewButton(NewCanvas().Transform, "play", StageCentre, clicks);

        host.TapAt(new Vector2(x, y));

        Assert.Equal(clicked ? ["play"] : [], clicks);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APressOnAButtonsLabelReachesTheButton(bool labelTakesRaycasts)
    {
        using HeadlessHost host = TestWorld.Empty();
        Button play = NewButton(NewCanvas().Transform, "play", StageCentre, clicks);
        RectTransform label = new GameObject("label", play.Transform, ui: true).RectTransform;
        // The label covers the whole button. When it takes raycasts, it is the label that is hit
        // and the press has to pass up to its parent; when it does not, the button is hit
        // directly.
        label.Stretch();
        label.GameObject.AddComponent<Text>().RaycastTarget = labelTakesRaycasts;

        host.TapAt(StageCentre);

        Assert.Equal(["play"], clicks);
        // The selection must be the button itself, even when the label was what the pointer hit.
        Assert.Same(play.GameObject, host.Engine.UI.CurrentSelected);
    }

    [Fact]
    public void ClickByNameTapsTheCentreOfAnActiveControl()
    {
        using HeadlessHost host = TestWorld.Empty();
        Canvas canvas = NewCanvas();
        NewButton(canvas.Transform, "play", new Vector2(200f, 1700f), clicks);
        NewButton(canvas.Transform, "hidden", new Vector2(800f, 300f), clicks).GameObject.SetActive(false);

        // The result tells whether there was an active control of that name to tap. An inactive or
        // unknown name gives false instead of an exception, and clicks nothing.
        Assert.True(host.Click("play"));
        Assert.False(host.Click("hidden"));
        Assert.False(host.Click("missing"));
        Assert.Equal(["play"], clicks);
    }

    [Fact]
    public void TheLaterSiblingIsOnTopAndTakesThePress()
    {
        using HeadlessHost host = TestWorld.Empty();
        Canvas canvas = NewCanvas();
        Button under = NewButton(canvas.Transform, "under", StageCentre, clicks);
        NewButton(canvas.Transform, "over", StageCentre, clicks);

        host.TapAt(StageCentre);
        // Changing the sibling order takes effect on the next tap, so the same point now gives the
        // other button.
        under.Transform.SetAsLastSibling();
        host.TapAt(StageCentre);

        Assert.Equal(["over", "under"], clicks);
    }

    /// <summary>
    /// The higher order wins, negative ones included, since -1 is above -2. With equal orders the
    /// canvas created later is on top.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "second")]
    [InlineData(5, 0, "first")]
    [InlineData(0, 5, "second")]
    [InlineData(-1, -2, "first")]
    public void TheCanvasWithTheHigherSortingOrderTakesThePress(int firstOrder, int secondOrder, string expected)
    {
        using HeadlessHost host = TestWorld.Empty();
        NewButton(NewCanvas("a", firstOrder).Transform, "first", StageCentre, clicks);
        NewButton(NewCanvas("b", secondOrder).Transform, "second", StageCentre, clicks);

        host.TapAt(StageCentre);

        Assert.Equal([expected], clicks);
    }

    [Fact]
    public void RaisingACanvasAfterItWokePutsItOnTop()
    {
        using HeadlessHost host = TestWorld.Empty();
        Canvas first = NewCanvas("a");
        NewButton(first.Transform, "first", StageCentre, clicks);
        NewButton(NewCanvas("b").Transform, "second", StageCentre, clicks);

        // With equal orders "b" would win, being the later one. The order changes after both
        // canvases exist, so the sorting must follow a change and not only the value at creation.
        first.SortingOrder = 3;
        host.TapAt(StageCentre);

        Assert.Equal(["first"], clicks);
    }

    [Theory]
    [InlineData(true, false, "")]
    [InlineData(false, false, "play")]
    [InlineData(true, true, "")]
    [InlineData(false, true, "play")]
    public void AFullScreenImageStopsPressesBeneathIt(bool raycastTarget, bool onOwnCanvas, string expected)
    {
        using HeadlessHost host = TestWorld.Empty();
        Canvas canvas = NewCanvas();
        NewButton(canvas.Transform, "play", StageCentre, clicks);
        // The blocker lies above the button either way: as a later sibling on the same canvas, or
        // on a canvas of its own with a higher order. Only its RaycastTarget decides whether the
        // press gets past it.
        Image blocker = NewLayer(onOwnCanvas ? NewCanvas("veil", 1).Transform : canvas.Transform, "blocker").GameObject.AddComponent<Image>();
        blocker.RaycastTarget = raycastTarget;

        host.TapAt(StageCentre);

        Assert.Equal(expected, string.Join(" ", clicks));
    }

    [Fact]
    public void ANonInteractableButtonSwallowsThePressWithoutFiring()
    {
        using HeadlessHost host = TestWorld.Empty();
        Canvas canvas = NewCanvas();
        NewButton(canvas.Transform, "beneath", StageCentre, clicks);
        Button top = NewButton(canvas.Transform, "top", StageCentre, clicks);
        top.Interactable = false;

        host.TapAt(StageCentre);
        // A press made from code obeys Interactable as well. The empty list also shows that the
        // tap did not fall through to "beneath".
        top.Press();
        Assert.Empty(clicks);

        top.Interactable = true;
        host.TapAt(StageCentre);
        Assert.Equal(["top"], clicks);
    }

    /// <summary>
    /// BlocksRaycasts is decided first: when it is false the press passes the whole group and lands
    /// on "beneath", whatever Interactable says. When it is true the press stops at "top", which
    /// clicks only if the group is interactable.
    /// </summary>
    [Theory]
    [InlineData(true, true, "top")]
    [InlineData(false, true, "")]
    [InlineData(true, false, "beneath")]
    [InlineData(false, false, "beneath")]
    public void ACanvasGroupGatesInteractionAndRaycastsOfItsSubtree(bool interactable, bool blocksRaycasts, string expected)
    {
        using HeadlessHost host = TestWorld.Empty();
        Canvas canvas = NewCanvas();
        NewButton(canvas.Transform, "beneath", StageCentre, clicks);
        RectTransform group = NewLayer(canvas.Transform, "group");
        CanvasGroup gate = group.GameObject.AddComponent<CanvasGroup>();
        gate.Interactable = interactable;
        gate.BlocksRaycasts = blocksRaycasts;
        NewButton(group, "top", StageCentre, clicks);

        host.TapAt(StageCentre);

        Assert.Equal(expected, string.Join(" ", clicks));
    }

    [Fact]
    public void RewiringAButtonDoesNotStackHandlers()
    {
        using HeadlessHost host = TestWorld.Empty();
        Button button = NewButton(NewCanvas().Transform, "play", StageCentre, clicks);
        int fired = 0;
        for (int i = 0; i < 3; i++)
        {
            // Also removes the listener that NewButton added, which is why clicks stays empty
            // below. Without this call the three rounds would leave three more listeners, and two
            // taps would count 6 instead of 2.
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(() => fired++);
        }

        host.TapAt(StageCentre);
        host.TapAt(StageCentre);

        Assert.Equal(2, fired);
        Assert.Empty(clicks);
        Assert.Equal(1, button.OnClick.ListenerCount);
    }

    [Fact]
    public void AListenerThatRemovesItselfWhileFiringDoesNotCostTheOthersTheirTurn()
    {
        using HeadlessHost host = TestWorld.Empty();
        Button button = NewButton(NewCanvas().Transform, "play", StageCentre, clicks);
        // Declared before it is assigned so that the lambda can refer to itself when it removes
        // its own registration.
        Action? once = null;
        once = () =>
        {
            clicks.Add("once");
            button.OnClick.RemoveListener(once!);
        };
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(once);
        button.OnClick.AddListener(() => clicks.Add("always"));
        button.OnClick.AddListener(() => clicks.Add("last"));

        // The first tap must still reach all three listeners. If the removal shifted the list
        // being walked, "always" would move into the freed place and be skipped. The second tap
        // finds only the other two.
        host.TapAt(StageCentre);
        host.TapAt(StageCentre);

        Assert.Equal(["once", "always", "last", "always", "last"], clicks);
    }

    [Fact]
    public void TheCurrentSelectionIsTheControlJustPressed()
    {
        using HeadlessHost host = TestWorld.Empty();
        Canvas canvas = NewCanvas();
        Button left = NewButton(canvas.Transform, "left", new Vector2(300f, 960f), clicks);
        Button right = NewButton(canvas.Transform, "right", new Vector2(800f, 960f), clicks);
        // Nothing is selected until a control has been pressed.
        Assert.Null(host.Engine.UI.CurrentSelected);

        host.TapAt(new Vector2(300f, 960f));
        Assert.Same(left.GameObject, host.Engine.UI.CurrentSelected);
        host.TapAt(new Vector2(800f, 960f));
        Assert.Same(right.GameObject, host.Engine.UI.CurrentSelected);
        // A press from code moves the selection just as a tap does.
        left.Press();
        Assert.Same(left.GameObject, host.Engine.UI.CurrentSelected);
    }

    [Fact]
    public void AReleaseAwayFromThePressedButtonDoesNotClickIt()
    {
        using HeadlessHost host = TestWorld.Empty();
        NewButton(NewCanvas().Transform, "play", StageCentre, clicks);
        // The button reaches only 50 units above its centre, so a release 400 higher is well
        // outside. The second try ends 20 to the right, within the half width of 100, so movement
        // alone does not cancel a click.
        InputPress(host, StageCentre, StageCentre + new Vector2(0f, 400f));
        Assert.Empty(clicks);

        InputPress(host, StageCentre, StageCentre + new Vector2(20f, 0f));
        Assert.Equal(["play"], clicks);
    }

    /// <summary>Presses at one point, moves while held, and releases at the other, a frame for each.</summary>
    internal static void InputPress(HeadlessHost host, Vector2 from, Vector2 to)
    {
        host.Engine.Input.SetPointer(from, true);
        host.Frame();
        host.Engine.Input.SetPointer(to, true);
        host.Frame();
        // Leaves the pointer up, so another call can begin with a fresh press.
        host.Engine.Input.SetPointer(to, false);
        host.Frame();
    }
}
