/*
 * Plays a UIAnimation on a popup with an image and a text label, and checks the values it drives.
 * Popup builds the tree inactive, so a test can attach listeners or swap curves first; activating
 * the popup then starts the animation, and RunFrames moves time on in steps of 0.1 s. Deactivating
 * it must put the resting values back.
 */
using System.Numerics;
using Orebound.Engine.UI;
using Xunit;

namespace Orebound.Engine.Tests.UI;

public sealed class UIAnimationTests : TestWorld
{
    private const float Frame = 0.1f;

    /// <summary>
    /// xUnit creates the class anew for each test, so each one starts with an empty scene loaded.
    /// </summary>
    public UIAnimationTests()
    {
        World.Scenes.SetSceneList(new[] { new Orebound.Engine.Scenes.CodeScene("Level", _ => { }) });
        World.Scenes.LoadScene(0);
    }

    private (SceneObject Popup, UIAnimation Animation, Text Label, RectTransform Rect) Popup(bool playOnEnable = true)
    {
        var canvas = Make("Canvas", new Canvas(), new RectTransform());
        var rect = new RectTransform { SizeDelta = new Vector2(200f, 50f), AnchoredPosition = new Vector2(0f, -100f) };
        // OffsetY is added to the resting height, while Size multiplies both the rectangle and the
        // font size. Alpha holds 1 until 0.5 s and reaches 0 at 1 s.
        var animation = new UIAnimation
        {
            Duration = 1f,
            PlayOnEnable = playOnEnable,
            OffsetY = Curve.Linear(0f, 0f, 1f, 40f),
            Size = Curve.Linear(0f, 0.5f, 0.5f, 1f),
            Alpha = Curve.Linear(0.5f, 1f, 1f, 0f),
        };
        var popup = Child(canvas, "Popup", rect, new Image { Color = new Color(1f, 0f, 0f, 0.8f) }, animation);
        var label = Child(popup, "Label", new RectTransform(), new Text { FontSize = 20f }).GetComponent<Text>()!;
        // Must come before Add, or the animation would start before the test is ready.
        popup.SetActive(false);
        Add(canvas);
        return (popup, animation, label, rect);
    }

    [Fact]
    public void Shown_it_grows_rises_fades_and_says_once_at_its_end()
    {
        var (popup, animation, label, rect) = Popup();
        var finished = 0;
        animation.Finished.AddListener(() => finished++);

        popup.SetActive(true);
        // No frame has run yet: activation itself applies the start of the curves, half size and
        // no offset.
        Assert.Equal((100f, 10f, -100f), (rect.SizeDelta.X, label.FontSize, rect.AnchoredPosition.Y));

        World.RunFrames(5, Frame);
        Assert.Equal(200f, rect.SizeDelta.X, 2);
        Assert.Equal(-80f, rect.AnchoredPosition.Y, 2);
        Assert.Equal(1f, label.Color.a, 2);
        // Eleven frames in total, one more than the duration needs, so the end does not hinge on
        // rounding.
        World.RunFrames(6, Frame);

        Assert.Equal(1, finished);
        Assert.Equal(0f, label.Color.a, 2);
        Assert.Equal(0f, popup.GetComponent<Image>()!.Color.a, 2);
        World.RunFrames(10, Frame);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void Hidden_it_goes_back_to_rest_and_shown_again_it_plays_again()
    {
        var (popup, animation, label, rect) = Popup();
        var finished = 0;
        animation.Finished.AddListener(() => finished++);
        popup.SetActive(true);
        World.RunFrames(3, Frame);

        popup.SetActive(false);
        // Rest is restored by the deactivation itself, including the image's own alpha of 0.8.
        Assert.Equal((200f, 20f, -100f, 0.8f), (rect.SizeDelta.X, label.FontSize, rect.AnchoredPosition.Y, popup.GetComponent<Image>()!.Color.a));

        popup.SetActive(true);
        World.RunFrames(11, Frame);
        // The first run stopped at 0.3 s and raised nothing, so this one comes from the second.
        Assert.Equal(1, finished);
    }

    [Fact]
    public void An_empty_curve_leaves_its_value_alone()
    {
        var (popup, animation, label, rect) = Popup();
        animation.Size = new Curve();
        animation.Alpha = new Curve();
        popup.SetActive(true);
        World.RunFrames(3, Frame);
        Assert.Equal((200f, 20f, 1f), (rect.SizeDelta.X, label.FontSize, label.Color.a));
    }

    [Fact]
    public void Shown_again_and_again_it_allocates_nothing()
    {
        var (popup, _, _, _) = Popup();
        popup.SetActive(true);
        // One full run first, so that one-time allocations fall before the baseline is taken.
        World.RunFrames(12, Frame);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 5; i++)
        {
            popup.SetActive(false);
            popup.SetActive(true);
            World.RunFrames(12, Frame);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
