using Engine;
using Engine.Rendering;
using Framework;
using Tessel.App.Prefabs;
using Tessel.Game.Screens;

namespace Tessel.App.Scenes;

/// <summary>The first scene: the product name and version on a calm background, held briefly before the main menu.</summary>
public static class SplashScene
{
    public const string Name = "Splash";

    /// <summary>Seconds the splash is held before the main menu (a click or a key ends it early), unless <c>splash-hold</c> says otherwise.</summary>
    public const int DEFAULT_HOLD_SECONDS = 2;

    /// <summary>The splash as it starts with no settings.</summary>
    public static void Build(Scene scene) => Build(scene, new Settings());

    public static void Build(Scene scene, Settings settings)
    {
        DrawList.ClearColor = Palette.Background;
        var root = new GameObject("Splash");
        var view = root.AddComponent<SplashView>();
        view.Title = "Tessel";
        view.Subtitle = BuildSettings.VersionString;
        view.DrawOrder = 0;
        var splash = root.AddComponent<UISplashScreen>();
        splash.LoadingOverlayPrefab = LoadingOverlayPrefab.Template;
        splash.HoldSplashTime = Math.Clamp(settings.GetInt("splash-hold", DEFAULT_HOLD_SECONDS), 0, 300);
    }
}

/// <summary>Draws the splash: a soft vignette, the name and the version centred.</summary>
public sealed class SplashView : OverlayBehaviour
{
    public string Title = "";
    public string Subtitle = "";

    public override void Draw(IGraphicsBackend g)
    {
        float w = g.Width, h = g.Height;
        float scale = Math.Min(w / 1920f, h / 1080f);

        // A lighter band behind the title keeps the eye in the middle.
        float band = 360 * scale;
        g.FillRect(new Rect(0, (h - band) / 2, w, band), Palette.Band);
        g.FillRect(new Rect(0, (h - band) / 2, w, 2 * scale), Palette.Line);
        g.FillRect(new Rect(0, (h + band) / 2 - 2 * scale, w, 2 * scale), Palette.Line);

        float titleSize = MathF.Round(140 * scale);
        var titleSizeMeasured = g.MeasureText(Title, titleSize, FontStyle.Bold);
        var subSize = MathF.Round(40 * scale);
        var subMeasured = g.MeasureText(Subtitle, subSize);
        float gap = 24 * scale;
        float top = (h - titleSizeMeasured.Y - gap - subMeasured.Y) / 2;

        // The leaf mark: three overlapping rounded tiles left of the name; mark and name together are centred.
        float tile = 54 * scale;
        float markWidth = tile * 1.6f, markGap = tile * 0.6f;
        float markX = (w - (markWidth + markGap + titleSizeMeasured.X)) / 2;
        float titleX = markX + markWidth + markGap;
        float markY = top + (titleSizeMeasured.Y - tile * 1.6f) / 2;
        g.FillRoundedRect(new Rect(markX, markY, tile, tile), tile * 0.3f, Palette.Leaf);
        g.FillRoundedRect(new Rect(markX + tile * 0.6f, markY + tile * 0.6f, tile, tile), tile * 0.3f, Palette.LeafLight);
        g.FillRoundedRect(new Rect(markX, markY + tile * 1.2f, tile * 0.5f, tile * 0.5f), tile * 0.15f, Palette.Soil);

        g.DrawText(Title, new(titleX, top), titleSize, Palette.Text, FontStyle.Bold);
        g.DrawText(Subtitle, new((w - subMeasured.X) / 2, top + titleSizeMeasured.Y + gap), subSize, Palette.TextMuted);
    }
}
