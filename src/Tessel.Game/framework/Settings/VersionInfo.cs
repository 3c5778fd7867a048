namespace Framework;

/// <summary>The version this build was made as.</summary>
public static class VersionInfo
{
    public const string BUNDLE_VER = "1.7.2";
    public const int BUILD_ID = 1;
}
