/*
 * Floods the console sink through a Log and compares its whole output, covering repeated errors,
 * info lines and closing.
 */
using BayDriver.Engine.Diagnostics;

namespace BayDriver.Engine.Tests.Diagnostics;

public class QuietConsoleSinkTests
{
    [Fact]
    public void A_flood_of_one_line_is_one_line_and_a_count_and_info_lines_stay_off_the_console()
    {
        var error = new StringWriter { NewLine = "\n" };
        var sink = new QuietConsoleSink(error);
        var log = new Log();
        log.AddSink(sink);

        for (int i = 0; i < 630; i++)
        {
            log.Info("PLAYER FOUND!!!");
            log.Error("Banner ad failed to load: no fill");
        }
        log.Error("Could not write the screenshot \"a.png\".");
        sink.Close();
        log.Error("after the end");

        // The repeat count comes last because Close writes it; the error logged once gets no
        // count, and the one logged after Close is missing.
        Assert.Equal(
            "error: Banner ad failed to load: no fill\n" +
            "error: Could not write the screenshot \"a.png\".\n" +
            "error: Banner ad failed to load: no fill (×630 in all)\n",
            error.ToString());
    }
}
