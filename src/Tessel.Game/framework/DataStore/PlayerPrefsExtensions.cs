using Engine.Platform;

namespace Framework.DataStore;

/// <summary>Booleans on top of the preference store, kept as the ints 1 and 0.</summary>
public static class PlayerPrefsExtensions
{
    extension(Preferences)
    {
        public static void SetBool(string name, bool value) => Preferences.SetInt(name, value ? 1 : 0);

        /// <summary>True exactly when the stored int is 1; a missing key reads as the default.</summary>
        public static bool GetBool(string name, bool defaultValue) => Preferences.GetInt(name, defaultValue ? 1 : 0) == 1;
    }
}
