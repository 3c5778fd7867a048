/*
 * Exercises the static Preferences store against a real file in a temporary folder: typed round
 * trips, deletion, writes driven by the frame loop, failed writes, damaged files and a move of the
 * data folder. Preferences and Application hold static state, so the constructor resets the store
 * and redirects the data path for each test, and Dispose undoes both. Tests of persistence set
 * values, save, then reset or load, so that the later reads have to come from the file. The
 * captured log lets a test demand either silence or an error.
 */
using System.Globalization;
using System.Text;
using Engine.Hosting;
using Engine.Platform;

namespace Engine.Tests.Platform;

public sealed class PreferencesTests : IDisposable
{
    readonly TempFolder folder = new();
    readonly LogCapture log = new();

    public PreferencesTests()
    {
        // Reset comes before the path change because changing the path saves pending values, and
        // those could belong to an earlier test.
        Preferences.Reset();
        Application.SetPersistentDataPath(folder.Path);
    }

    public void Dispose()
    {
        // The store and the data path let go of the folder before the folder itself is disposed.
        Preferences.Reset();
        Application.ResetDataPath();
        log.Dispose();
        folder.Dispose();
    }

    string PrefsFile => folder.File(Preferences.FileName);

    /// <summary>
    /// Values that text formats tend to lose: 0.1 and 1/3 have no exact binary form, negative zero
    /// compares equal to zero, and NaN and the infinities have no JSON number literal.
    /// </summary>
    static readonly float[] AwkwardFloats =
        [0.1f, 1f / 3f, -0f, float.Epsilon, float.MaxValue, -123456.79f, float.NaN, float.PositiveInfinity, float.NegativeInfinity];

    [Fact]
    public void Values_RoundTripThroughTheFileWithTheirTypesKeptApart()
    {
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // A decimal comma must not leak into the file.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Preferences.SetInt("volume", -42);
            Preferences.SetString("name", "Nguyễn \"Bảo\"\n叶片 \\ {}");
            for (int i = 0; i < AwkwardFloats.Length; i++) Preferences.SetFloat($"f{i}", AwkwardFloats[i]);
            Assert.True(Preferences.Save());

            // Emptying the store forces the values to come back from the file, and the culture
            // changes so that writing and reading happen under different ones.
            Preferences.Reset();
            CultureInfo.CurrentCulture = new CultureInfo("fr-FR");
            Preferences.Load();
        }
        finally { CultureInfo.CurrentCulture = culture; }

        Assert.Equal(-42, Preferences.GetInt("volume"));
        Assert.Equal("Nguyễn \"Bảo\"\n叶片 \\ {}", Preferences.GetString("name"));
        // By value -0f equals 0f, so comparing the bits is what shows that its sign survived.
        for (int i = 0; i < AwkwardFloats.Length; i++)
            Assert.Equal(BitConverter.SingleToInt32Bits(AwkwardFloats[i]), BitConverter.SingleToInt32Bits(Preferences.GetFloat($"f{i}")));

        // A key stored under another type counts as missing: "volume" holds the int -42, yet
        // GetFloat returns the caller's 2.5 and nothing is logged.
        Assert.Equal(7, Preferences.GetInt("name", 7));
        Assert.Equal(2.5f, Preferences.GetFloat("volume", 2.5f));
        Assert.Equal("none", Preferences.GetString("volume", "none"));
        Assert.Equal(3, Preferences.GetInt("absent", 3));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void DeleteKeyAndDeleteAll_RemoveValuesFromTheFile()
    {
        Preferences.SetInt("a", 1);
        Preferences.SetInt("b", 2);
        Preferences.DeleteKey("a");
        Preferences.Save();
        Preferences.Load();
        Assert.False(Preferences.HasKey("a"));
        Assert.True(Preferences.HasKey("b"));

        Preferences.DeleteAll();
        Preferences.Save();
        Preferences.Load();
        Assert.False(Preferences.HasKey("b"));
    }

    [Fact]
    public void FrameLoop_WritesTheFileOnlyAfterAChange()
    {
        using var host = new HeadlessHost();
        // Reading a missing key gives 0 and must not mark the store as changed, or the next step
        // would create the file.
        Assert.Equal(0, Preferences.GetInt("x"));
        host.Step();
        Assert.False(File.Exists(PrefsFile));

        Preferences.SetInt("x", 5);
        host.Step();
        Assert.True(File.Exists(PrefsFile));

        // With the file gone, any write would show as the file coming back, even one delayed by a
        // few frames.
        File.Delete(PrefsFile);
        Preferences.SetInt("x", 5); // same value: nothing to write
        host.Step(3);
        Assert.False(File.Exists(PrefsFile));

        Preferences.SetInt("x", 6);
        host.Step();
        Preferences.Load();
        Assert.Equal(6, Preferences.GetInt("x"));
    }

    [Fact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void Save_LeavesOnlyTheOwnerReadableFileBehind()
    {
        Preferences.SetString("token-like", "value");
        Assert.True(Preferences.Save());
        // The exact listing also catches a temporary file left behind by the save.
        Assert.Equal([PrefsFile], Directory.GetFileSystemEntries(folder.Path));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(PrefsFile));
    }

    [Fact]
    public void Save_WhenTheWriteFails_KeepsTheOldFileAndLogsAnError()
    {
        Preferences.SetInt("level", 1);
        Preferences.Save();
        var before = File.ReadAllBytes(PrefsFile);
        // A full disk makes the write fail, whoever runs the test.
        var disk = new FullDisk();

        // The new value stays in memory although neither Save nor FlushIfDirty can write it;
        // FlushIfDirty must not throw here either.
        Preferences.SetInt("level", 2);
        Assert.False(Preferences.Save());
        Preferences.FlushIfDirty();

        Assert.Equal(before, File.ReadAllBytes(PrefsFile));
        Assert.Contains(log.On(LogChannel.Error), l => l.Contains(PrefsFile));
        Assert.DoesNotContain(log.Lines, l => l.Text.Contains("level"));

        // Once there is room again, the same pending 2 is saved without being set a second time.
        disk.Dispose();
        Assert.True(Preferences.Save());
        Preferences.Load();
        Assert.Equal(2, Preferences.GetInt("level"));
    }

    /// <summary>
    /// A sound file maps each key to an object with one type name and its value, as in {"a":
    /// {"int": 1}}. The entries break this in different ways: cut-off JSON, a wrong root, a bare
    /// value, a quoted int, 3000000000 above the int limit of 2147483647, two types for one key, an
    /// unknown type, no content, and lone surrogates in a value or a key.
    /// </summary>
    public static TheoryData<byte[]> DamagedFiles => new()
    {
        Encoding.UTF8.GetBytes("{\"a\": {\"int\": 1"),
        Encoding.UTF8.GetBytes("[1, 2]"),
        Encoding.UTF8.GetBytes("{\"a\": 3}"),
        Encoding.UTF8.GetBytes("{\"a\": {\"int\": \"3\"}}"),
        Encoding.UTF8.GetBytes("{\"a\": {\"int\": 3000000000}}"),
        Encoding.UTF8.GetBytes("{\"a\": {\"int\": 1, \"float\": 2}}"),
        Encoding.UTF8.GetBytes("{\"a\": {\"colour\": \"red\"}}"),
        Array.Empty<byte>(),
        new byte[] { 0xFF, 0xFE, 0x00, 0x7B, 0x80, 0x22, 0xC3 },
        Encoding.UTF8.GetBytes("{\"a\": {\"string\": \"\\ud800\"}}"),
        Encoding.UTF8.GetBytes("{\"\\udc00a\": {\"int\": 1}}"),
        // A key whose second byte is not UTF-8.
        Convert.FromHexString("7b2261d1223a7b22696e74223a317d7d"),
        // Sound entries before the broken one must not stay in the store either.
        Encoding.UTF8.GetBytes("{\"a\": {\"int\": 1}, \"b\": {\"string\": \"x\\ud800\"}}"),
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void Load_DamagedFile_IsReportedMovedAsideAndNeverOverwritten(byte[] content)
    {
        File.WriteAllBytes(PrefsFile, content);

        // No Load was called, so this first read is what opens the file. It answers false even
        // where "a" itself was a sound entry.
        Assert.False(Preferences.HasKey("a"));

        var error = Assert.Single(log.On(LogChannel.Error));
        Assert.Contains(PrefsFile, error);
        var aside = Assert.Single(Directory.GetFiles(folder.Path, Preferences.FileName + ".damaged-*"));
        Assert.Matches(@"\.damaged-\d{14}$", aside);
        Assert.Equal(content, File.ReadAllBytes(aside));
        Assert.False(File.Exists(PrefsFile));

        // A new save creates a fresh file under the normal name and leaves the moved one byte for
        // byte as it was.
        Preferences.SetInt("a", 9);
        Assert.True(Preferences.Save());
        Assert.Equal(content, File.ReadAllBytes(aside));
        Preferences.Load();
        Assert.Equal(9, Preferences.GetInt("a"));
    }

    [Fact]
    public void MovingTheDataFolder_SavesPendingChangesFirstThenReadsTheNewFolder()
    {
        using var other = new TempFolder();
        Preferences.SetInt("kept", 1);

        // Nothing has saved "kept" yet. Changing the path writes it to the old folder first, which
        // is where PrefsFile still points.
        Application.SetPersistentDataPath(other.Path);

        Assert.False(Preferences.HasKey("kept"));
        Assert.True(File.Exists(PrefsFile));
        Application.SetPersistentDataPath(folder.Path);
        Assert.Equal(1, Preferences.GetInt("kept"));
    }
}
