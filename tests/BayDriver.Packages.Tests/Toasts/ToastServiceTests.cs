/*
 * Checks the toast queue and the dialogs of ToastService against a bare GameEngine, without a
 * scene. Time passes only when a test calls Update, and clicks and keys go through the engine's
 * overlays and input. Closed dialogs are collected from the DialogClosed event, so the tests
 * compare both the results and their order.
 */
using BayDriver.Engine;
using BayDriver.Engine.Input;
using BayDriver.Packages.Toasts;

namespace BayDriver.Packages.Tests.Toasts;

public class ToastServiceTests
{
    private const float Frame = 1f / 60f;

    private static void Seconds(GameEngine engine, float seconds)
    {
        // The small slack keeps rounding in the summed t from adding a frame: 0.2 s should be 12
        // frames, not 13.
        for (float t = 0; t < seconds - 1e-4f; t += Frame) engine.Update(Frame);
    }

    [Fact]
    public void Toasts_show_one_at_a_time_in_order_for_2_or_3_5_real_seconds_even_in_a_paused_level()
    {
        var engine = new GameEngine();
        // At this scale a real second is 0.0003 s of level time, so a toast timed by the level
        // clock would practically never end.
        engine.Clock.TimeScale = 0.0003f;
        var toasts = ToastService.For(engine);
        Assert.Same(toasts, ToastService.For(engine));

        toasts.ShowLongToast("long");
        toasts.ShowShortToast("short");
        Assert.Equal("long", toasts.CurrentToast!.Message);
        // The toast on show is not counted as waiting.
        Assert.Equal(1, toasts.WaitingToasts);
        // A toast lets the pointer through.
        Assert.Null(engine.Overlays.CoverAt(new(640, 600)));

        // The long toast is still up at 3.4 s and replaced by 3.6; the short one is still up at
        // 5.5 and gone by 5.7.
        Seconds(engine, 3.4f);
        Assert.Equal("long", toasts.CurrentToast!.Message);
        Seconds(engine, 0.2f);
        Assert.Equal("short", toasts.CurrentToast!.Message);
        Seconds(engine, 1.9f);
        Assert.NotNull(toasts.CurrentToast);
        Seconds(engine, 0.2f);
        Assert.Null(toasts.CurrentToast);
        Assert.Empty(engine.Overlays.Items);
    }

    [Theory]
    // buttons given, the one pressed (by name), what is reported
    [InlineData(1, DialogOverlay.PositiveName, DialogChoice.Positive, "OK")]
    [InlineData(2, DialogOverlay.NegativeName, DialogChoice.Negative, "No")]
    [InlineData(3, DialogOverlay.NeutralName, DialogChoice.Neutral, "Neutral")]
    [InlineData(3, DialogOverlay.PositiveName, DialogChoice.Positive, "Yes")]
    public void A_dialog_reports_the_pressed_button_with_its_tag_and_closes(int buttons, string press, DialogChoice choice, string text)
    {
        var engine = new GameEngine();
        var toasts = ToastService.For(engine);
        var results = new List<DialogResult>();
        toasts.DialogClosed += results.Add;
        // The number of strings picks the overload: five here give one button, six give two and
        // seven give three, with the tag last each time.
        switch (buttons)
        {
            case 1: toasts.ShowDialog("Test Title", "Test Message", "OK", "", "Tag 001"); break;
            case 2: toasts.ShowDialog("Test Title", "Test Message", "Yes", "No", "test_dialog_icon", "Tag 002"); break;
            default: toasts.ShowDialog("Test Title", "Test Message", "Yes", "No", "Neutral", "test_dialog_icon", "Tag 003"); break;
        }
        var dialog = toasts.Dialogs.Single();
        Assert.Equal(buttons, dialog.Buttons.Count);
        Assert.True(dialog.Modal);

        // TryClick returns null when the click goes through and otherwise the reason it was
        // refused.
        Assert.Null(engine.Overlays.TryClick(press, out _));

        Assert.Equal([new DialogResult($"Tag 00{buttons}", choice, text)], results);
        Assert.Empty(toasts.Dialogs);
        Assert.Empty(engine.Overlays.Items);
    }

    [Fact]
    public void The_newest_dialog_is_on_top_takes_the_pointer_and_Escape_dismisses_it_alone_and_Enter_says_yes()
    {
        var engine = new GameEngine();
        var toasts = ToastService.For(engine);
        var results = new List<DialogResult>();
        toasts.DialogClosed += results.Add;
        toasts.ShowDialog("First", "", "OK", "", "A");
        toasts.ShowDialog("Second", "", "Yes", "No", "", "B");

        // The refused click must not reach the first dialog either: no positive result for tag A
        // appears in the final list.
        Assert.Equal("it is covered by dialog \"Second\"", engine.Overlays.TryClick("OK", out _));
        // Dialogs are listed oldest first, so index 1 is the newest.
        var yes = toasts.Dialogs[1].Buttons[0];
        engine.Input.Click(yes.Rect.Center);
        engine.Update(Frame);
        // The click has already closed the second dialog, so Escape now falls to the first one.
        engine.Input.SetKey(Key.Escape, true);
        engine.Update(Frame);

        // Escape is released before the third dialog opens, so that only Enter is down when it
        // gets its answer.
        engine.Input.SetKey(Key.Escape, false);
        toasts.ShowDialog("Third", "", "Go", "Stay", "", "C");
        engine.Update(Frame);
        engine.Input.SetKey(Key.Enter, true);
        engine.Update(Frame);

        // Results come in closing order, B before A, and a dismissed dialog reports its tag with
        // an empty button text.
        Assert.Equal([new DialogResult("B", DialogChoice.Positive, "Yes"), new DialogResult("A", DialogChoice.Dismissed, ""), new DialogResult("C", DialogChoice.Positive, "Go")], results);
    }
}
