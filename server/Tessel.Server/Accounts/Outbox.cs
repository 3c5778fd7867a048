using System.Globalization;
using System.Text;

namespace Tessel.Server.Accounts;

/// <summary>Writes outgoing e-mails as .eml files into the data folder's "outbox", for a deployment to hand to its mail system.</summary>
public sealed class Outbox
{
    public string Folder { get; }
    readonly TimeProvider clock;

    public Outbox(string dataDir, TimeProvider clock)
    {
        Folder = Path.Combine(dataDir, "outbox");
        this.clock = clock;
        PrivateFiles.CreateFolder(dataDir);
        PrivateFiles.CreateFolder(Folder);
    }

    public void Send(string to, string subject, string body)
    {
        var now = clock.GetUtcNow();
        var name = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..12] + ".eml";
        var text = new StringBuilder()
            .Append("To: ").Append(HeaderSafe(to)).Append("\r\n")
            .Append("Subject: ").Append(HeaderSafe(subject)).Append("\r\n")
            .Append("Date: ").Append(now.ToString("r", CultureInfo.InvariantCulture)).Append("\r\n")
            .Append("Content-Type: text/plain; charset=utf-8\r\n\r\n")
            .Append(body.Replace("\r\n", "\n").Replace("\n", "\r\n"))
            .ToString();
        var temp = Path.Combine(Folder, "." + name + ".tmp");
        using (var file = PrivateFiles.Create(temp)) file.Write(new UTF8Encoding(false).GetBytes(text));
        File.Move(temp, Path.Combine(Folder, name));
    }

    // A header value never carries a line break, so an address cannot add headers.
    static string HeaderSafe(string value) => new(value.Where(c => c is not ('\r' or '\n')).ToArray());
}
