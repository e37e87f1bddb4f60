using BayDriver.Engine.Audio;
using BayDriver.Engine.Diagnostics;
using BayDriver.Engine.Input;
using BayDriver.Engine.Platform;

namespace BayDriver.Engine.Tests.Platform;

/// <summary>The models that stand in for the device: addresses, keys and sound.</summary>
public class PlatformModelTests
{
    [Theory]
    [InlineData("https://play.example.com/store/apps/details?id=bay.driver", true)]
    [InlineData("http://example.com/privacy", true)]
    [InlineData("market://details?id=bay.driver", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("example.com", false)]
    [InlineData("", false)]
    public void Only_http_and_https_addresses_are_opened_and_the_rest_refused_with_a_log_line(string address, bool opened)
    {
        var recorder = new LogRecorder();
        var log = new Log();
        log.AddSink(recorder);
        var opener = new List<string>();
        // The stub notes the address and returns null, the result that goes with OpenUrl answering
        // true in the two web rows.
        var app = new AppServices(log) { Opener = a => { opener.Add(a); return null; } };
        Assert.Equal(opened, app.OpenUrl(address));
        // A refused address must not reach the opener: those rows expect no opener call and one
        // error line, the accepted rows one call and no error.
        Assert.Equal(opened ? 1 : 0, opener.Count);
        Assert.Equal(opened ? 0 : 1, recorder.Lines(LogLevel.Error).Count());
    }

    [Fact]
    public void Application_state_changes_are_reported_once_each()
    {
        var app = new AppServices(new Log());
        var seen = new List<ApplicationState>();
        app.StateChanged += seen.Add;
        app.SetState(ApplicationState.Background);
        // The repeated Background is no change, so three SetState calls give two reports.
        app.SetState(ApplicationState.Background);
        app.SetState(ApplicationState.Foreground);
        Assert.Equal([ApplicationState.Background, ApplicationState.Foreground], seen);
    }

    [Fact]
    public void A_key_is_down_for_one_frame_held_while_pressed_and_up_for_one_frame()
    {
        var input = new InputState();
        var frames = new List<string>();
        // BeginFrame has to come first, as it turns the SetKey calls made since the last sample
        // into this frame's answers. A key both down and held yields "down held", and an idle
        // frame yields an empty string.
        void Sample()
        {
            input.BeginFrame();
            frames.Add($"{(input.GetKeyDown(Key.C) ? "down " : "")}{(input.GetKey(Key.C) ? "held" : "")}{(input.GetKeyUp(Key.C) ? "up" : "")}");
        }
        input.SetKey(Key.C, true);
        Sample();
        Sample();
        input.SetKey(Key.C, false);
        Sample();
        Sample();
        // Pressed and released between two samples: still one frame down.
        input.SetKey(Key.C, true);
        input.SetKey(Key.C, false);
        Sample();
        Sample();
        Assert.Equal(["down held", "held", "up", "", "down held", "up"], frames);
    }

    [Fact]
    public void A_sound_keeps_its_play_state_without_a_sound_device()
    {
        AudioSource music = null!, click = null!;
        var engine = TestEngine.WithScene(s =>
        {
            music = s.CreateObject("music").AddComponent(new AudioSource { Clip = "music", Loop = true, PlayOnEnable = true });
            click = s.CreateObject("click").AddComponent(new AudioSource { Clip = "click", Length = 0.2f });
        });
        click.Play();
        Assert.True(music.IsPlaying);
        Assert.True(click.IsPlaying);
        // The 30 frames must outlast the click's 0.2 s, while Loop keeps the music going.
        engine.Frames(30);
        Assert.True(music.IsPlaying);
        Assert.False(click.IsPlaying); // a one-shot ends after its length
        music.SceneObject.SetActive(false);
        Assert.False(music.IsPlaying);
        music.SceneObject.SetActive(true);
        Assert.True(music.IsPlaying); // plays on enable again
        music.Stop();
        Assert.False(music.IsPlaying);
    }
}
