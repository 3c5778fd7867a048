/*
 * Checks the defaults, the clamping of stored values, and the muting and change event of the
 * static UserPreferences. Stored values are written through Preferences under the class's own
 * keys, so the getters meet values its setters were not asked to accept. xUnit builds a new
 * instance for each test, so each one gets its own folder and a reset store.
 */
using Engine.Platform;
using Framework;

namespace Tessel.Game.Tests.Framework;

public sealed class UserPreferencesTests : IDisposable
{
    readonly string dataFolder = Path.Combine(Path.GetTempPath(), "tessel-prefs-tests-" + Guid.NewGuid().ToString("N"));

    public UserPreferencesTests()
    {
        Directory.CreateDirectory(dataFolder);
        Application.SetPersistentDataPath(dataFolder);
        Preferences.Reset();
    }

    public void Dispose()
    {
        // The store is reset before its folder is deleted.
        Preferences.Reset();
        Directory.Delete(dataFolder, recursive: true);
    }

    [Fact]
    public void Defaults_are_full_volume_normal_text_and_full_motion()
    {
        Assert.Equal((1f, false, false, 100, false), (UserPreferences.Volume, UserPreferences.Muted, UserPreferences.ReadAloud, UserPreferences.TextSizePercent, UserPreferences.ReducedMotion));
    }

    /// <summary>
    /// The allowed range is 100 to 150 percent: 80 rises to 100, 400 drops to 150 and 125 passes
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData(80, 100)]
    [InlineData(125, 125)]
    [InlineData(400, 150)]
    public void Stored_text_size_outside_the_range_reads_as_the_nearest_allowed(int stored, int read)
    {
        Preferences.SetInt(UserPreferences.TextSizeKey, stored);
        Assert.Equal(read, UserPreferences.TextSizePercent);
    }

    /// <summary>
    /// NaN fails every comparison, so an ordinary clamp would let it through; it has to read as the
    /// default 1.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.4f, 0.4f)]
    [InlineData(float.NaN, 1f)]
    public void Stored_volume_is_clamped_and_a_broken_value_reads_as_full(float stored, float read)
    {
        Preferences.SetFloat(UserPreferences.VolumeKey, stored);
        Assert.Equal(read, UserPreferences.Volume);
    }

    [Fact]
    public void Muting_silences_without_forgetting_the_volume_and_tells_listeners()
    {
        var changes = 0;
        void Count() => changes++;
        // The event is static, so without the removal in the finally block the handler would
        // outlive this test.
        UserPreferences.Changed += Count;
        try
        {
            UserPreferences.Volume = 0.6f;
            UserPreferences.Muted = true;
            Assert.Equal(0f, UserPreferences.EffectiveVolume);
            UserPreferences.Muted = false;
            Assert.Equal(0.6f, UserPreferences.EffectiveVolume);
            Assert.Equal(3, changes);
        }
        finally { UserPreferences.Changed -= Count; }
    }
}
