/*
 * Runs the bench's all verb with small counts against a temporary README that already holds a
 * table between markers. It then checks that the text around the markers survives, that the old
 * row is gone, and that the new table has its heading line and three service rows and also appears
 * in the output.
 */
using System.Text.RegularExpressions;

namespace Tessel.EndToEnd;

/// <summary>A short run of the bench's every-budget verb on the service alone: one table, written over the last run's in the README.</summary>
public sealed class BenchAllTests
{
    [Fact]
    public void AllOnTheService_ReplacesOnlyTheLastRunsTableInTheReadme()
    {
        // The file must still start and end with these texts, and the length of the closing one is
        // used to cut the new table out for comparison with the output.
        const string before = "# Benchmarks\n\nText above the table.\n\n";
        const string after = "\n\nThe plan for each missed budget, kept by every run.\n";
        const string begin = "<!-- all: begin (written by `Tessel.Bench all`; edits inside are replaced) -->";
        var dir = Directory.CreateTempSubdirectory("tessel-bench-all-");
        try
        {
            var readme = Path.Combine(dir.FullName, "README.md");
            File.WriteAllText(readme, before + begin + "\n| an old row | 1 ms |\n<!-- all: end -->" + after);

            var run = FileFaultTests.Bench("all", "--only", "server", "--clients", "2", "--saves", "5", "--sign-ins", "2", "--readme", readme);

            Assert.True(run.ExitCode == 0, run.ToString());
            var text = File.ReadAllText(readme);
            Assert.StartsWith(before + begin, text);
            Assert.EndsWith("<!-- all: end -->" + after, text);
            Assert.DoesNotContain("an old row", text);
            // The checks on start and end would still pass if a second table were nested inside
            // the first; counting the opening marker rules that out.
            Assert.Single(Regex.Matches(text, Regex.Escape(begin)));
            Assert.Matches(@"Last run \d{4}-\d\d-\d\d \d\d:\d\d UTC, .*load average \(1 minute\) [0-9.]+ at the start", text);
            // Rates must begin with a digit from 1 to 9, so a rate of zero fails. Either verdict,
            // met or missed, is accepted, so the result does not hang on the machine's speed.
            foreach (var row in new[]
                     {
                         @"service saves a second, 2 clients on SQLite +\| [1-9][0-9,]*/s +\| plain SQLite loop [1-9][0-9,]*/s",
                         @"service save latency p99, 2 clients on SQLite +\| [0-9.]+ ms +\| plain SQLite loop commit p99 [0-9.]+ ms",
                         @"service saves while 2 more clients sign in again and again +\| [1-9][0-9,]*/s, p99 [0-9.]+ ms; [1-9][0-9,]* sign-ins/s",
                     })
                Assert.Matches(new Regex(@"^\| " + row + @".*\| (met|\*\*missed\*\*) +\|$", RegexOptions.Multiline), text);
            // The same table goes to the output.
            Assert.Contains(text[text.IndexOf(begin, StringComparison.Ordinal)..(text.Length - after.Length)], run.Output.Replace("\r\n", "\n"));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
