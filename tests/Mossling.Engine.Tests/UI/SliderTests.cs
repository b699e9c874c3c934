/*
 * Drives a slider by assignment, by silent assignment and by pointer, and checks both the value it
 * ends on and the notifications it sends. NewSlider builds the slider and attaches a listener that
 * appends each reported value to the changes list, which the assertions then read. Pointer tests
 * set the input state first and then run a frame, so the slider has handled the pointer before its
 * value is read.
 */
using System.Numerics;
using Mossling.Engine.Hosting;
using Mossling.Engine.UI;
using Xunit;
using static Mossling.Engine.Tests.UI.UiKit;

namespace Mossling.Engine.Tests.UI;

public sealed class SliderTests
{
    private readonly List<float> changes = new();

    private Slider NewSlider(float min, float max, float start, Vector2 stageCentre = default)
    {
        RectTransform rt = NewRect(NewCanvas().Transform, "volume", stageCentre == default ? new Vector2(540f, 400f) : stageCentre, 800f, 60f);
        rt.GameObject.AddComponent<Image>();
        Slider slider = rt.GameObject.AddComponent<Slider>();
        slider.MaxValue = max;
        slider.MinValue = min;
        slider.Value = start;
        // Attached last, so setting the range and the start value leaves nothing in the changes
        // list.
        slider.OnValueChanged.AddListener(changes.Add);
        return slider;
    }

    [Theory]
    [InlineData(0f, 1f, 0.5f, 0.5f, true)]
    [InlineData(0f, 1f, 5f, 1f, true)]
    [InlineData(0f, 1f, -3f, 0f, false)]
    [InlineData(0f, 1f, 0f, 0f, false)]
    [InlineData(2f, 4f, 3.5f, 3.5f, true)]
    [InlineData(2f, 4f, 1f, 2f, false)]
    public void SettingTheValueClampsItAndNotifiesOnlyOnChange(float min, float max, float set, float expected, bool notifies)
    {
        using HeadlessHost host = TestWorld.Empty();
        Slider slider = NewSlider(min, max, min);

        // Setting 5 in a 0 to 1 range clamps to 1 and notifies once; the repeat changes nothing.
        // Setting -3 clamps to 0, the start value, so no notification is due at all.
        slider.Value = set;
        slider.Value = set;

        Assert.Equal(expected, slider.Value);
        Assert.Equal(notifies ? [expected] : [], changes);
    }

    [Fact]
    public void SetValueWithoutNotifyChangesTheValueSilently()
    {
        using HeadlessHost host = TestWorld.Empty();
        Slider slider = NewSlider(0f, 10f, 0f);

        slider.SetValueWithoutNotify(7f);
        slider.SetValueWithoutNotify(70f);

        Assert.Equal(10f, slider.Value);
        Assert.Equal(1f, slider.NormalizedValue);
        Assert.Empty(changes);
    }

    [Fact]
    public void PressingAndDraggingAlongTheSliderSetsTheValueFromThePointer()
    {
        using HeadlessHost host = TestWorld.Empty();
        // 800 wide, centred on x 540: from 140 to 940.
        Slider slider = NewSlider(0f, 10f, 0f);
        var fill = new GameObject("fill", slider.Transform, ui: true).RectTransform;
        slider.FillRect = fill;

        // The pointer is 200 of 800 units from the left edge, a quarter of the way, which gives
        // 2.5 on a 0 to 10 range.
        host.Engine.Input.SetPointer(new Vector2(340f, 400f), true);
        host.Frame();
        Assert.Equal(2.5f, slider.Value, 4);
        Assert.Equal(340f, StageRect(fill).XMax, 2);

        host.Engine.Input.SetPointer(new Vector2(740f, 410f), true);
        host.Frame();
        Assert.Equal(7.5f, slider.Value, 4);

        // Far past the right edge at 940 the drag still holds and clamps to 10. Releasing there
        // adds no fourth change after 2.5, 7.5 and 10.
        host.Engine.Input.SetPointer(new Vector2(2000f, 410f), true);
        host.Frame();
        host.Engine.Input.SetPointer(new Vector2(2000f, 410f), false);
        host.Frame();
        Assert.Equal(10f, slider.Value);
        Assert.Equal(3, changes.Count);
        Assert.Equal(10f, changes[^1]);
    }

    [Fact]
    public void ANonInteractableSliderIgnoresThePointer()
    {
        using HeadlessHost host = TestWorld.Empty();
        Slider slider = NewSlider(0f, 10f, 5f);
        slider.Interactable = false;

        // On an interactable slider the second point would mean (900 - 140) / 800 of the range, or
        // 9.5.
        PointerTests.InputPress(host, new Vector2(140f, 400f), new Vector2(900f, 400f));

        Assert.Equal(5f, slider.Value);
        Assert.Empty(changes);
    }
}
