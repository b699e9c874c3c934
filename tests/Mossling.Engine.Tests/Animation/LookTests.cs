/*
 * Checks the two ready-made looks, PopupLook and FadeLook, by running them on real objects in a
 * headless world and reading what they did to the object's CanvasGroup, Image and transform.
 * NewPopup and NewFade build a canvas with one animated child and send its animation events to the
 * shared events list. A test then sets a bool or trigger, advances the time, and compares
 * progress, appearance and the order of events. The last test measures that neither look allocates
 * memory per frame, at rest or moving.
 */
using System.Numerics;
using Mossling.Engine.Animation;
using Mossling.Engine.Hosting;
using Mossling.Engine.Tweening;
using Mossling.Engine.UI;
using Xunit;

namespace Mossling.Engine.Tests.Animation;

public sealed class LookTests : IDisposable
{
    /// <summary>
    /// Away from the origin, so a look that slid to zero instead of back to its starting place
    /// would be caught.
    /// </summary>
    private static readonly Vector3 Rest = new(300f, 500f, 0f);
    private readonly HeadlessHost host = TestWorld.Empty(frameSeconds: 0.05f);
    /// <summary>
    /// Collects from every look a test makes, in the order raised, so an exact comparison also
    /// catches repeated or unexpected events.
    /// </summary>
    private readonly List<string> events = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Adds no CanvasGroup, since the look is expected to provide it on its first frame. The
    /// listener is attached before any frame runs, so an event raised by the very first tick would
    /// be heard too.
    /// </summary>
    private (Animator Animator, PopupLook Look) NewPopup(bool deactivate = false)
    {
        var canvas = new GameObject("Canvas", ui: true);
        canvas.AddComponent<Canvas>();
        var panel = new GameObject("Panel", canvas.Transform, ui: true);
        panel.Transform.LocalPosition = Rest;
        var look = new PopupLook { DeactivateWhenHidden = deactivate };
        var animator = panel.AddComponent<Animator>();
        animator.Look = look;
        animator.AnimationEvent += events.Add;
        return (animator, look);
    }

    [Fact]
    public void PopupStartsHiddenBelowItsRestingPlace()
    {
        (Animator animator, PopupLook look) = NewPopup();

        host.Frame();

        var group = animator.GetComponent<CanvasGroup>();
        Assert.NotNull(group);
        Assert.Equal(0f, group!.Alpha);
        Assert.False(group.BlocksRaycasts);
        Assert.Equal(new Vector3(0.9f), animator.Transform.LocalScale);
        Assert.Equal(Rest - new Vector3(0f, look.SlideDistance, 0f), animator.Transform.LocalPosition);
        Assert.True(look.IsHidden);
        // Starting out hidden is not a change, so no hidden event is raised for it.
        Assert.Empty(events);
    }

    [Fact]
    public void PopupShowsFullyAfterItsDurationAndSaysSo()
    {
        (Animator animator, PopupLook look) = NewPopup();
        host.Frame();
        animator.SetBool("Activo", true);

        host.Advance(0.15f);
        var group = animator.GetComponent<CanvasGroup>()!;
        // Halfway through the 0.3 s the eased value is 1 - 0.5 * 0.5 * 0.5 = 0.875, so the alpha
        // is 0.875 and the scale 0.9 + 0.0875 = 0.9875.
        float v = Easing.Evaluate(Ease.OutCubic, 0.5f);
        Assert.Equal(v, group.Alpha, 4);
        Assert.Equal(0.9f + 0.1f * v, animator.Transform.LocalScale.X, 4);
        Assert.True(animator.Transform.LocalPosition.Y < Rest.Y);
        // Presses are already blocked while the popup is still growing in.
        Assert.True(group.BlocksRaycasts);
        Assert.Empty(events);

        host.Advance(0.15f);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(new Vector3(1f, 1f, 1f), animator.Transform.LocalScale);
        Assert.Equal(Rest.Y, animator.Transform.LocalPosition.Y, 3);
        Assert.True(look.IsShown);
        // Time runs on after the popup is fully shown, to prove that the event is raised once and
        // not on every frame at rest.
        host.Advance(0.5f);
        Assert.Equal([PopupLook.ShownEvent], events);
    }

    [Fact]
    public void PopupHiddenByItsObjectGrowsInAgainWhenShownNextTime()
    {
        // The back key hides a menu's object while its bool still says shown.
        (Animator animator, PopupLook look) = NewPopup();
        animator.SetBool("Activo", true);
        host.Advance(0.5f);
        Assert.True(look.IsShown);

        // No frame runs between hiding and showing, and the bool was true throughout, so the look
        // cannot rely on seeing either one change during a tick.
        animator.GameObject.SetActive(false);
        animator.GameObject.SetActive(true);
        animator.SetBool("Activo", true);
        host.Frame();

        Assert.False(look.IsShown);
        Assert.True(animator.GetComponent<CanvasGroup>()!.Alpha < 1f);
        host.Advance(0.5f);
        Assert.True(look.IsShown);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PopupHidesAgainAndMayDeactivateItsObject(bool deactivate)
    {
        (Animator animator, PopupLook look) = NewPopup(deactivate);
        animator.SetBool("Activo", true);
        host.Advance(0.5f);

        animator.SetBool("Activo", false);
        host.Frame();
        var group = animator.GetComponent<CanvasGroup>()!;
        // Input is cut off in the first frame of hiding, long before the popup has faded away.
        Assert.False(group.Interactable);
        host.Advance(0.5f);

        Assert.True(look.IsHidden);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal([PopupLook.ShownEvent, PopupLook.HiddenEvent], events);
        // The object stays active by default and is switched off only when the look was told to do
        // so.
        Assert.Equal(!deactivate, animator.GameObject.ActiveSelf);
    }

    [Fact]
    public void PopupReversesFromWhereItIsWhenTheWishChangesMidway()
    {
        (Animator animator, PopupLook look) = NewPopup();
        animator.SetBool("Activo", true);
        host.Advance(0.2f);
        // About 0.2 / 0.3 = 0.667. Hiding for 0.1 s takes off a third, leaving about 0.333, where
        // a restart from the fully shown end would give 0.667.
        float reached = look.Progress;

        animator.SetBool("Activo", false);
        host.Advance(0.1f);

        Assert.Equal(reached - 0.1f / 0.3f, look.Progress, 4);
        // Neither end was reached, so neither event is due.
        Assert.Empty(events);
    }

    [Fact]
    public void HiddenPopupShowsAgainWhenReactivated()
    {
        (Animator animator, PopupLook look) = NewPopup(deactivate: true);
        animator.SetBool("Activo", true);
        host.Advance(0.5f);
        animator.SetBool("Activo", false);
        host.Advance(0.5f);

        // The look switched its own object off at the end of hiding, so the object has to be made
        // active before the bool can have an effect.
        animator.GameObject.SetActive(true);
        animator.SetBool("Activo", true);
        host.Advance(0.5f);

        Assert.True(look.IsShown);
        Assert.Equal(1f, animator.GetComponent<CanvasGroup>()!.Alpha);
    }

    /// <summary>
    /// Builds the cover without an Image or a size, as the look is expected to supply both on its
    /// first frame.
    /// </summary>
    private (Animator Animator, FadeLook Look) NewFade(bool startBlack = false)
    {
        var canvas = new GameObject("Canvas", ui: true);
        canvas.AddComponent<Canvas>();
        var cover = new GameObject("Fade", canvas.Transform, ui: true);
        var look = new FadeLook { StartBlack = startBlack };
        var animator = cover.AddComponent<Animator>();
        animator.Look = look;
        animator.AnimationEvent += events.Add;
        return (animator, look);
    }

    [Fact]
    public void FadeAddsAClearBlackImageOverTheScreenThatLetsPressesThrough()
    {
        (Animator animator, FadeLook _) = NewFade();

        host.Frame();

        var image = animator.GetComponent<Image>();
        Assert.NotNull(image);
        Assert.Equal(Color.Black.WithAlpha(0f), image!.Color);
        // A clear cover still lies over the whole screen, so it would swallow presses if it were a
        // raycast target.
        Assert.False(image.RaycastTarget);
        Assert.Equal(Canvas.ReferenceResolution, animator.GameObject.RectTransform.Size);
    }

    /// <summary>
    /// The fade is linear over 0.5 s: 0.25 s gives half black, 0.5 s full black, and 2 s stays at 1
    /// instead of running past it.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.5f, 1f)]
    [InlineData(2f, 1f)]
    public void CambioFadesToBlack(float seconds, float alpha)
    {
        (Animator animator, FadeLook look) = NewFade();
        host.Frame();
        animator.SetBool("Cambio", true);

        host.Advance(seconds);

        Assert.Equal(alpha, look.Alpha, 4);
        // The cover takes presses as soon as it is partly dark, not just when it is black.
        Assert.True(animator.GetComponent<Image>()!.RaycastTarget);
    }

    [Fact]
    public void TriggersFadeInAndOutAndEndInClear()
    {
        (Animator animator, FadeLook look) = NewFade();
        host.Frame();

        animator.SetTrigger("In");
        host.Advance(0.5f);
        Assert.Equal(1f, look.Alpha);
        // The look has consumed the trigger, so it cannot start the same fade again later.
        Assert.False(animator.IsTriggerSet("In"));

        animator.SetTrigger("Out");
        host.Advance(0.25f);
        Assert.Equal(0.5f, look.Alpha, 4);
        // Still blocking at half alpha; presses get through again only once the cover is entirely
        // clear.
        Assert.True(animator.GetComponent<Image>()!.RaycastTarget);
        host.Advance(0.25f);

        Assert.Equal(0f, look.Alpha);
        Assert.False(animator.GetComponent<Image>()!.RaycastTarget);
        Assert.Equal([FadeLook.BlackEvent, FadeLook.ClearEvent], events);
    }

    [Fact]
    public void FadeStartingBlackClearsBySelf()
    {
        (Animator animator, FadeLook look) = NewFade(startBlack: true);
        // A frame of zero length lets the look set itself up without moving the fade on, so the
        // starting black can be seen at exactly 1.
        host.Frame(0f);
        Assert.Equal(1f, look.Alpha);

        host.Advance(0.5f);

        Assert.Equal(0f, look.Alpha);
        // Starting black raises no black event, because nothing faded to it.
        Assert.Equal([FadeLook.ClearEvent], events);
    }

    [Fact]
    public void ClonedPopupAnimatesOnItsOwnAroundTheSameRestingPlace()
    {
        (Animator original, PopupLook originalLook) = NewPopup();
        // Cloned while hidden (slid down and shrunk): the clone must still rise to the resting place.
        host.Frame();

        // Given the same parent, so the local positions of the two popups can be compared.
        Animator clone = GameObject.Instantiate(original, original.Transform.Parent);
        clone.SetBool("Activo", true);
        host.Advance(0.5f);

        var cloneLook = Assert.IsType<PopupLook>(clone.Look);
        Assert.True(cloneLook.IsShown);
        Assert.True(originalLook.IsHidden);
        Assert.Equal(1f, clone.GetComponent<CanvasGroup>()!.Alpha);
        // A clone that took its position at the time of copying for its resting place would stop
        // SlideDistance too low.
        Assert.Equal(Rest.Y, clone.Transform.LocalPosition.Y, 3);
        Assert.Equal(Vector3.One, clone.Transform.LocalScale);
        Assert.Equal(0f, original.GetComponent<CanvasGroup>()!.Alpha);
        // The original already had its CanvasGroup when it was copied, so the clone must use the
        // copied one and not add another.
        Assert.Single(clone.GameObject.GetComponents<CanvasGroup>());
    }

    [Fact]
    public void LooksAllocateNothingPerFrameWhetherMovingOrAtRest()
    {
        // Lets one-off start-up work finish before the baseline is taken.
        host.Advance(1f);
        long idle = AllocatedOver(30);

        var popups = new List<Animator>();
        for (int i = 0; i < 20; i++)
        {
            popups.Add(NewPopup().Animator);
            NewFade();
        }
        host.Advance(0.5f);
        long resting = AllocatedOver(30);
        // At 1 ms a frame, 30 frames cover 0.03 s of the popup's 0.3 s, so the popups are in
        // motion for the whole measurement.
        host.FrameSeconds = 0.001f;
        foreach (Animator a in popups)
        {
            a.SetBool("Activo", true);
        }
        long moving = AllocatedOver(30);

        // Compared with the empty world's own figure rather than with zero, so whatever the frame
        // loop itself allocates does not count against the looks.
        Assert.Equal(idle, resting);
        Assert.Equal(idle, moving);
        // Guards the test itself: progress should be near 0.1, which shows the popups really were
        // moving while measured.
        Assert.InRange(((PopupLook)popups[0].Look!).Progress, 0.05f, 0.95f);
    }

    private long AllocatedOver(int frames)
    {
        // A running total for this thread that garbage collections do not lower, so the difference
        // is all that the frames allocated on it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            host.Frame();
        }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
