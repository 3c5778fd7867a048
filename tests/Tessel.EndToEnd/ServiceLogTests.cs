/*
 * Checks that ServiceLog ignores writes after Close and allows a second Close, with the file
 * holding the earlier line.
 */
using Tessel.App;

namespace Tessel.EndToEnd;

public sealed class ServiceLogTests
{
    [Fact]
    public void LinesArrivingAfterTheServiceExited_AreDropped_AndTheLogKeepsWhatCameBefore()
    {
        var path = Path.Combine(Path.GetTempPath(), "tessel-service-log-" + Guid.NewGuid().ToString("N") + ".log");
        try
        {
            var log = new ServiceLog(path);
            log.Write("listening");
            // Null adds no line: the file must hold "listening" alone.
            log.Write(null);
            log.Close();
            log.Write("a late line");
            log.Close();
            Assert.Equal(["listening"], File.ReadAllLines(path));
        }
        finally { File.Delete(path); }
    }
}
