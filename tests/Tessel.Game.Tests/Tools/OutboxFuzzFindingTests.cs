/*
 * Checks that one unusable line in the pending file costs none of its neighbours. A first outbox
 * writes two records, the test splices the bad line between them on disk, and a second outbox on
 * the same folder has to load the good ones, set the bad one aside and rewrite the file.
 */
using System.Text.Json.Nodes;
using Tessel.Game.Tests.Localization;
using Tessel.Game.Tools.Analytics;

namespace Tessel.Game.Tests.Tools;

/// <summary>Lines of the device's analytics records that fuzzing found: JSON that parses but cannot be used.</summary>
public sealed class OutboxFuzzFindingTests
{
    [Theory]
    [InlineData("""{"id":"b","kind":"event","kind":"event","user":42,"body":{}}""")]
    [InlineData("""{"id":"b","kind":"event","user":42,"body":{"name":"x","name":"y"}}""")]
    [InlineData("""{"id":"b","kind":"event","user":42,"body":{"name":"\ud800"}}""")]
    public void ALineWithARepeatedMemberOrALoneSurrogate_IsKeptAsDamaged_AndTheOthersLoadAndAreRewritten(string bad)
    {
        using var data = new DataFolder();
        var folder = Path.Combine(data.Path, ActivityOutbox.FOLDER);
        var writer = new ActivityOutbox(folder);
        writer.Append(new OutboxRecord("a", ActivityOutbox.KIND_EVENT, 42, new JsonObject { ["name"] = "a" }));
        writer.Append(new OutboxRecord("c", ActivityOutbox.KIND_EVENT, 42, new JsonObject { ["name"] = "c" }));
        var lines = File.ReadAllLines(writer.PendingPath);
        File.WriteAllText(writer.PendingPath, lines[0] + "\n" + bad + "\n" + lines[1] + "\n");

        var outbox = new ActivityOutbox(folder);

        Assert.Equal(["a", "c"], outbox.Pending.Select(r => r.Id));
        Assert.Equal(1, outbox.DamagedLines);
        Assert.Equal([bad], File.ReadAllLines(outbox.DamagedPath));
        // The array was read before the splice, so equality means the rewritten file matches line
        // for line what the first outbox wrote.
        Assert.Equal(lines, File.ReadAllLines(outbox.PendingPath));
    }
}
