/*
 * Opens two EventLogAnalytics one after the other on the same new folder and reads the log back,
 * so the second must add to the lines the first left there. Each is disposed before the next step
 * opens the file.
 */
using Mossling.Desktop.Net;
using Xunit;

namespace Mossling.Desktop.Tests.Net;

public class EventLogAnalyticsTests
{
    [Fact]
    public void Events_are_appended_one_a_line_across_runs()
    {
        string folder = Path.Combine(Path.GetTempPath(), "mossling-events-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var events = new EventLogAnalytics(folder, _ => { }))
            {
                events.Send("Cross Promo Show", [new("Game Name", "Hoppadill")]);
                events.Send("Secret:_goodnight \"moss\"", []);
            }
            using (var events = new EventLogAnalytics(folder, _ => { }))
            {
                events.Send("Banner Promo Click", [new("Game Name", "Brambleton")]);
            }
            string[] lines = File.ReadAllLines(Path.Combine(folder, EventLogAnalytics.FileName));
            Assert.Equal(3, lines.Length);
            // EndsWith leaves whatever stands before the quoted name unchecked. A quote inside a
            // name must come back escaped, and an event without parameters must still write {}.
            Assert.EndsWith("\"Cross Promo Show\" {\"Game Name\":\"Hoppadill\"}", lines[0]);
            Assert.EndsWith("\"Secret:_goodnight \\\"moss\\\"\" {}", lines[1]);
            Assert.EndsWith("\"Banner Promo Click\" {\"Game Name\":\"Brambleton\"}", lines[2]);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
