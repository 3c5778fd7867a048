namespace Engine;

/// <summary>The window's size in pixels, set by the host.</summary>
public static class Screen
{
    public static int Width { get; internal set; } = 1280;
    public static int Height { get; internal set; } = 720;
    public static bool FullScreen { get; set; }
    public static float Dpi { get; internal set; } = 96f;

    public static void SetSize(int width, int height) { Width = width; Height = height; }
}
