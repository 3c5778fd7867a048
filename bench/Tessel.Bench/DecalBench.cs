/*
 * Times plant-part switches inside a running game window, then prints composition and frame times
 * for each part and the memory of the textures. Run applies the settings, adds the scenario from
 * Sample to the game data and starts it, all before the window opens. The scene it registers holds
 * the game plus a SwitchMeter, which moves through wait, request and record in LateUpdate and
 * quits the application after the last switch. Results travel through one Meter object that the
 * scene callback captures, and Run reads it once the window host has returned.
 */
using System.Diagnostics;
using Engine;
using Engine.Hosting;
using Engine.Platform;
using Engine.Rendering;
using Framework.Content;
using Tessel.App;
using Tessel.App.Art;
using Tessel.App.Prefabs;
using Tessel.App.Scenes;
using Tessel.Game.Content;
using Tessel.Game.Investigation;
using Tessel.Game.Progress;
using Tessel.Game.Visuals;

/// <summary>
/// Symptom decals in a real window (software GL under Xvfb): a sample of every plant part that carries decal spots,
/// each dressed with haloed spots and eaten holes, chosen in turn as the part bar would. For each switch: the
/// compositor's time on the main thread (base materials drawn, spots cast and stamped, layers blended) and the
/// longest frame of the switch against the median frame at rest (the hitch the learner would see); then the
/// memory the composed textures and the scratch layers hold on the GPU.
/// </summary>
static class DecalBench
{
    /// <summary>
    /// Serves both as the wait before the first request and as the length of each measured switch.
    /// It is split into 60 frames of switching and 30 at rest, so keep it divisible by 3.
    /// </summary>
    const int SettleFrames = 90;

    /// <summary>
    /// SwitchMeter requests parts by their index, and Sample hands this same list to the scenario.
    /// </summary>
    static readonly string[] Parts =
    [
        TomatoPrefabs.Leaves, TomatoPrefabs.Stem, TomatoPrefabs.Fruit, "PlantParts/MaizeLeaves", "PlantParts/MaizeEar", "PlantParts/CabbageLeaf",
        "PlantParts/CabbageHead", "PlantParts/CassavaLeaf", "PlantParts/CassavaRoots", "PlantParts/CucumberLeaf", "PlantParts/CucumberFruit",
    ];

    /// <summary>
    /// Returns 2 without a display, 1 when the window run fails or records no switch, and 0
    /// otherwise, even if the budget is missed.
    /// </summary>
    public static int Run(Options options)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("decals opens a window: run it under xvfb-run -a (or in a desktop session).");
            return 2;
        }
        int rounds = options.Int("rounds", 2);
        // A temporary data directory keeps the run away from a player's saved data; the finally
        // block removes it on failure too.
        var data = Directory.CreateTempSubdirectory("tessel-bench-decals-");
        try
        {
            var settings = Settings.Load(["--data-dir", data.FullName, "--seed", "5"], new Dictionary<string, string?>());
            AppStartup.Configure(settings);
            var persistent = PersistantData.Get();
            var scenario = Sample();
            persistent.GameData.ScenarioGroups[0].Scenarios = [.. persistent.GameData.ScenarioGroups[0].Scenarios, scenario];
            persistent.BeginScenario(scenario, false);

            var meter = new Meter(rounds);
            SceneManager.Register("BenchDecals", s =>
            {
                GameScene.Build(s, settings);
                new GameObject("Decal Meter").AddComponent<SwitchMeter>().Meter = meter;
            });
            // Neither vertical sync nor a frame cap may apply, since waiting for either would be
            // counted as frame time and hide the real cost.
            var window = new WindowOptions { Width = 1280, Height = 720, Hidden = true, VSync = false, TargetFps = 0, Title = "Tessel bench" };
            int exit = new WindowHost(window).Run(() => SceneManager.LoadScene("BenchDecals"));
            if (exit != 0 || meter.Switches.Count == 0)
            {
                Console.Error.WriteLine($"the window run ended with {exit} after {meter.Switches.Count} part switches.");
                return 1;
            }

            string load = File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "unknown";
            Console.WriteLine($"decals: {Parts.Length} parts, each chosen {rounds} times; 1280 × 720, uncapped; load average {load} on {Environment.ProcessorCount} cores");
            Console.WriteLine($"  {"part",-26} {"spots",6} {"compose ms",11} {"switch frame ms",16} {"rest frame ms",14}");
            // Rounds are merged by part name: composition is averaged and the switch frame is the
            // maximum, while spots and rest time come from the last round.
            foreach (var group in meter.Switches.GroupBy(s => s.Part))
            {
                var last = group.Last();
                Console.WriteLine($"  {group.Key,-26} {last.Spots,6} {group.Average(s => s.ComposeMs),11:F1} {group.Max(s => s.WorstFrameMs),16:F1} {last.RestFrameMs,14:F1}");
            }
            double worstCompose = meter.Switches.Max(s => s.ComposeMs);
            // Each switch is compared with its own rest frame, so 48 ms against 12 ms counts as a
            // hitch of 36 ms.
            double worstHitch = meter.Switches.Max(s => s.WorstFrameMs - s.RestFrameMs);
            // Computed at four bytes a pixel rather than read from the GPU: a 1024 × 1024 texture
            // counts as 4 MiB. The cast keeps the product from overflowing an int.
            long composed = ComposedSurface.AllTextures.Sum(t => (long)t.Width * t.Height * 4);
            long layers = 2L * ComposedSurface.LayerSize * ComposedSurface.LayerSize * 4;
            Console.WriteLine($"  composed textures: {ComposedSurface.AllTextures.Count()}, {composed / 1048576.0:F1} MiB; scratch layers {layers / 1048576.0:F1} MiB");
            Console.WriteLine($"budget: composition under 50 ms a part switch: {(worstCompose < 50 ? "met" : "MISSED")} ({worstCompose:F1} ms at worst); " +
                              $"longest switch frame {worstHitch:F1} ms over a frame at rest");
            return 0;
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    static ScenarioData Sample() => new()
    {
        ID = 9901,
        PlantPartsPrefabNames = [.. Parts],
        Issues =
        [
            new PlantIssueData
            {
                PrimaryCause = PlantIssueCause.Fungal,
                PartIssues = [.. Parts.Select(part => new PlantPartIssueData
                {
                    PlantPartPrefabStr = part,
                    TextureDecals =
                    [
                        Decal(DecalLocation.LeafInner, TextureDecalType.Color, DecalArt.SpotHalo, DecalArt.SpotHaloBelow, 0.05f, 0.09f),
                        Decal(DecalLocation.LeafOuter, TextureDecalType.Alpha, DecalArt.ChewedMask, DecalArt.ChewedMask, 0.06f, 0.1f),
                    ],
                })],
            },
        ],
    };

    /// <summary>
    /// The amount limits nearly coincide, so the number of spots requested hardly varies, while
    /// size and rotation keep a real range.
    /// </summary>
    static TextureDecalInfo Decal(DecalLocation location, TextureDecalType type, string top, string bottom, float min, float max) => new()
    {
        DecalType = type, Location = location, MinAmount = 40, MaxAmount = 41, MinSize = min, MaxSize = max, MinRotation = 0, MaxRotation = 360,
        TextureTop = new ResourceReference(top), TextureBottom = new ResourceReference(bottom), SymptomGroup = SymptomGroupType.Leaf,
        SymptomTypes = [SymptomType.Spot],
    };

    sealed record Switch(string Part, int Spots, double ComposeMs, double WorstFrameMs, double RestFrameMs);

    sealed class Meter(int rounds)
    {
        public readonly int Rounds = rounds;
        public readonly List<Switch> Switches = new();
    }

    /// <summary>Chooses each part in turn; times every frame from the request to the part at rest, and the frames at rest after it.</summary>
    sealed class SwitchMeter : Behaviour
    {
        public Meter Meter = null!;
        readonly List<double> frames = new();
        long last;
        /// <summary>
        /// The value -1 in switched means that no switch is being timed. Starting next at 1 makes
        /// the second part the first request, and index 0 closes each round.
        /// </summary>
        int frame, next = 1, switched = -1;

        protected override void LateUpdate()
        {
            long now = Stopwatch.GetTimestamp();
            // Each entry spans from one LateUpdate to the next, so it includes the drawing that
            // follows the earlier one. The first call has no predecessor and adds nothing.
            if (last != 0) frames.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
            last = now;
            frame++;
            var manager = FindObjectOfType<GameManager>();
            var compositor = Camera.Main?.GetComponent<ProceduralTexture>();
            if (manager is null || compositor is null || frame < SettleFrames) return;

            if (switched >= 0 && frame - switched == SettleFrames)
            {
                // The switch: from the request until the part has slid in; at rest: the last third of the wait.
                var during = frames.Skip(frames.Count - SettleFrames).Take(SettleFrames * 2 / 3).ToList();
                // Sorted so that the middle entry, index 15 of 30, is the median, which a single
                // slow frame cannot shift much.
                var rest = frames.Skip(frames.Count - SettleFrames / 3).Order().ToList();
                var part = manager.InspectionObject!;
                int spots = part.GetComponentsInChildren<BakedDecalProjector>().Count;
                Meter.Switches.Add(new Switch(part.Name, spots, compositor.LastCompositionMilliseconds, during.Max(), rest[rest.Count / 2]));
                switched = -1;
            }
            if (switched >= 0) return;
            // With 11 parts and 2 rounds, next runs from 1 to 22, which gives 22 switches with
            // each part chosen twice; at 23 the application quits.
            if (next >= Parts.Length * Meter.Rounds + 1)
            {
                Application.Quit();
                return;
            }
            // Cleared right before the request, so the first entry recorded afterwards already
            // contains its cost and the list holds exactly 90 entries when the switch is
            // evaluated.
            frames.Clear();
            manager.OnSelectPlantPartIndex(next++ % Parts.Length);
            switched = frame;
        }
    }
}
