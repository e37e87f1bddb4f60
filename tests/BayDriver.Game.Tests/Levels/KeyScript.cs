using System.Globalization;
using BayDriver.Engine.Input;

namespace BayDriver.Game.Tests.Levels;

/// <summary>
/// Plays a committed key script (scripts/drive-lvlN.txt: key down/up, wait, wait-scene) into a
/// level harness frame by frame, as the program's script runner does: the commands of a frame
/// run before its update, and a wait ends on the first frame at or past its game time.
/// </summary>
internal sealed class KeyScript
{
    private readonly List<string[]> _commands;
    private int _next;
    private double _until;

    public KeyScript(int level)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "scripts", "drive-lvl1.txt"))) dir = dir.Parent;
        var path = Path.Combine(dir?.FullName ?? throw new FileNotFoundException("scripts/ not found above the test run"), "scripts", $"drive-lvl{level}.txt");
        _commands = File.ReadAllLines(path).Select(l => l.Trim()).Where(l => l.Length > 0 && l[0] != '#').Select(l => l.Split(' ')).ToList();
    }

    public bool Done => _next >= _commands.Count;

    /// <summary>Runs the commands due before this frame.</summary>
    public void BeforeFrame(LevelHarness h)
    {
        double now = h.Engine.Clock.Time;
        while (!Done && now >= _until - 1e-6)
        {
            var c = _commands[_next++];
            switch (c[0])
            {
                case "key":
                    h.Engine.Input.SetKey(Enum.Parse<Key>(c[2]), c[1] == "down");
                    break;
                case "wait":
                    _until = now + double.Parse(c[1], CultureInfo.InvariantCulture);
                    return;
                case "wait-scene":
                    _until = now + double.Parse(c[2], CultureInfo.InvariantCulture);
                    return;
            }
        }
    }
}
