/*
 * Pins down the script language as ScriptRunner reads it, without an engine: which commands a text
 * becomes, the exact message for each kind of bad line, and the error for a file that cannot be
 * read. The messages are compared word for word, so rewording one in the parser means changing it
 * here.
 */
using BayDriver.Desktop.Scripting;
using BayDriver.Engine.Input;

namespace BayDriver.Desktop.Tests.Scripting;

public class ScriptParserTests
{
    [Fact]
    public void A_script_reads_one_command_a_line_skipping_comments_and_blank_lines()
    {
        var script = ScriptRunner.Parse(
            "# a smoke run\n" +
            "\n" +
            "wait-scene MainMenu\r\n" +
            "click PlayButton   # the big one\n" +
            "  wait 2.5\n" +
            "key press space\n" +
            "key down LEFT\n" +
            "autopilot on\n" +
            "wait-scene \"lvl 1\" 10\n" +
            "screenshot out/level 1.png\n" +
            "quit\n");
        Assert.Equal(
            [
                new ScriptCommand(3, ScriptVerb.WaitScene, "MainMenu", float.NaN),
                new ScriptCommand(4, ScriptVerb.Click, "PlayButton"),
                new ScriptCommand(5, ScriptVerb.Wait, Seconds: 2.5f),
                new ScriptCommand(6, ScriptVerb.KeyPress, Key: Key.Space),
                new ScriptCommand(7, ScriptVerb.KeyDown, Key: Key.Left),
                new ScriptCommand(8, ScriptVerb.Autopilot, On: true),
                new ScriptCommand(9, ScriptVerb.WaitScene, "lvl 1", 10f),
                new ScriptCommand(10, ScriptVerb.Screenshot, "out/level 1.png"),
                new ScriptCommand(11, ScriptVerb.Quit),
            ],
            script.Commands);
    }

    /// <summary>
    /// The bad line sits between two good ones, so the number must be 2. The bounds differ: a wait
    /// may be 0 seconds, a wait-scene timeout may not. Key 7 is refused although Enum.TryParse
    /// would accept a bare number as a value.
    /// </summary>
    [Theory]
    [InlineData("jump 3", "script line 2: unknown command 'jump'; expected wait, wait-scene, click, key, autopilot, screenshot or quit")]
    [InlineData("wait", "script line 2: expected 'wait S'")]
    [InlineData("wait soon", "script line 2: wait needs a number of seconds, not 'soon'")]
    [InlineData("wait -1", "script line 2: wait needs 0 or more seconds, not -1")]
    [InlineData("wait 1 2", "script line 2: expected 'wait S'")]
    [InlineData("wait-scene", "script line 2: expected 'wait-scene NAME [TIMEOUT]'")]
    [InlineData("wait-scene \"lvl 1\" 0", "script line 2: wait-scene timeout needs more than 0 seconds, not 0")]
    [InlineData("wait-scene \"lvl 1", "script line 2: a quote is not closed")]
    [InlineData("click", "script line 2: expected 'click NAME'")]
    [InlineData("key tap A", "script line 2: key takes down, up or press, not 'tap'")]
    [InlineData("key down", "script line 2: expected 'key down|up|press KEY'")]
    [InlineData("key down 7", "script line 2: unknown key '7'; keys are named as A, Space, Up, Digit1, F1, LeftShift …")]
    [InlineData("key press Hyper", "script line 2: unknown key 'Hyper'; keys are named as A, Space, Up, Digit1, F1, LeftShift …")]
    [InlineData("autopilot maybe", "script line 2: autopilot takes on or off, not 'maybe'")]
    [InlineData("screenshot", "script line 2: expected 'screenshot PATH'")]
    [InlineData("quit now", "script line 2: quit takes nothing after it, got 'now'")]
    public void A_bad_line_is_refused_with_its_line_number(string line, string message)
    {
        var ex = Assert.Throws<ScriptException>(() => ScriptRunner.Parse("wait 1\n" + line + "\nquit\n"));
        Assert.Equal(message, ex.Message);
        Assert.Equal(2, ex.Line);
    }

    [Fact]
    public void A_missing_script_file_is_a_script_error_naming_the_file()
    {
        var path = Path.Combine(Path.GetTempPath(), "baydriver-no-such-script.txt");
        var ex = Assert.Throws<ScriptException>(() => ScriptRunner.Load(path));
        Assert.StartsWith($"cannot read the script {path}: ", ex.Message);
        Assert.Equal(0, ex.Line);
    }
}
