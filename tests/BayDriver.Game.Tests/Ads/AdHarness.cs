using BayDriver.Engine;
using BayDriver.Engine.Diagnostics;
using BayDriver.Engine.Storage;
using BayDriver.Game.Ads;
using BayDriver.Game.Scenes;
using BayDriver.Packages.Ads;

namespace BayDriver.Game.Tests.Ads;

/// <summary>
/// The first scene on an engine of its own with a scripted ad service: "Boot" at position 0, an
/// empty "Next" at position 1 (where the consent choice goes), then whatever a test adds.
/// </summary>
internal sealed class AdHarness : IDisposable
{
    public const float Dt = 1f / 60f;

    public AdHarness(ScriptedAdOutcomes? outcomes = null, MemoryPrefsStore? prefs = null, bool load = true)
    {
        Prefs = prefs ?? new MemoryPrefsStore();
        var log = new Log();
        log.AddSink(Recorder);
        Engine = new GameEngine(Prefs, log) { RethrowComponentErrors = true };
        Outcomes = outcomes ?? new ScriptedAdOutcomes();
        Service = AdService.Install(Engine, Outcomes);
        Engine.Scenes.Register(BootScene.Name, BootScene.Build);
        Engine.Scenes.Register("Next", _ => { });
        AdManager.BeginRun(Engine);
        if (load) Engine.LoadImmediately(BootScene.Name);
    }

    public MemoryPrefsStore Prefs { get; }
    public LogRecorder Recorder { get; } = new();
    public GameEngine Engine { get; }
    public ScriptedAdOutcomes Outcomes { get; }
    public AdService Service { get; }

    public AdManager Manager => AdManager.Instance!;

    public void Frames(int n = 1, float dt = Dt)
    {
        for (int i = 0; i < n; i++) Engine.Update(dt);
    }

    /// <summary>Runs frames for this many seconds; long waits go faster on 0.05 s frames.</summary>
    public void Run(float seconds, float dt = Dt) => Frames((int)MathF.Ceiling(seconds / dt - 1e-3f), dt);

    /// <summary>The log's lines from the given index on.</summary>
    public List<string> Lines(int from = 0) => Recorder.Entries.Skip(from).Select(e => e.Text).ToList();

    public int Count(string line) => Recorder.Entries.Count(e => e.Text == line);

    public List<AdRequestRecord> Requests(AdFormat format) => Service.Requests.Where(r => r.Format == format).ToList();

    public void Dispose() => Engine.Dispose();
}
