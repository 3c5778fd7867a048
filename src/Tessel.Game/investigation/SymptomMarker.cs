using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Tessel.Game.Investigation;

/// <summary>
/// The marker on a tagged hot spot: drops in onto its anchor, bursts a few particles when it lands, then fades
/// out while the plant body hides it from the camera and back in when it does not.
/// </summary>
public sealed class SymptomMarker : Behaviour
{
    /// <summary>Only the plant body (layer 9) hides a marker.</summary>
    public const int PLANT_BODY_MASK = 1 << 9;

    /// <summary>How far the marker looks for the camera.</summary>
    public const float CAMERA_RAY_LENGTH = 50f;

    public Transform? BoundTransform;

    /// <summary>Drop-in duration in seconds.</summary>
    public float TweenInTime = 0.2f;

    /// <summary>Height above the anchor at which the drop-in starts.</summary>
    public float TweenInDistance = 0.1f;

    /// <summary>Burst played when the drop-in ends.</summary>
    public Template? CollisionEffect;

    public int ParticleCount = 10;

    /// <summary>Alpha change per second while hidden or revealed.</summary>
    public float FadeSpeed = 3f;

    /// <summary>The visible mesh, whose own material takes the colour.</summary>
    public MeshRenderer? Renderer;

    bool tweening;
    float startTweenTime;
    ParticleSystem? colEffect;
    float alpha;
    Color color = Color.White;

    /// <summary>Current opacity.</summary>
    public float Alpha => alpha;

    /// <summary>True while still dropping in.</summary>
    public bool IsTweening => tweening;

    protected override void Awake()
    {
        // The hot spot attaches the marker right away; this only matters for a marker placed on its own.
        Transform.Position = new Vector3(0, 0.1f, 0);
        tweening = true;
        startTweenTime = Time.TimeSinceStart;
        if (CollisionEffect is not null)
        {
            var effect = CollisionEffect.Instantiate(Transform);
            effect.Transform.LocalPosition = Vector3.Zero;
            effect.Transform.LocalEulerAngles = new Vector3(270, 0, 0);
            colEffect = effect.GetComponent<ParticleSystem>();
        }
        SetAlpha(0);
    }

    protected override bool NeedsFrames => tweening;

    protected override void Update()
    {
        if (tweening)
        {
            float seconds = Tessel.Game.Visuals.GlobalAnimationController.MotionSeconds(TweenInTime);
            float t = seconds > 0 ? MathF.Min((Time.TimeSinceStart - startTweenTime) / seconds, 1f) : 1f;
            Transform.LocalPosition = new Vector3(0, (1 - t) * TweenInDistance, 0);
            SetAlpha(t);
            if (t >= 1)
            {
                tweening = false;
                colEffect?.Emit(ParticleCount);
            }
            return;
        }

        var camera = Camera.Main;
        bool hidden = camera is not null && HiddenFrom(camera, Transform.Position);
        float fade = FadeSpeed * Time.DeltaTime * Tessel.Game.Visuals.GlobalAnimationController.MotionSpeed;
        if (hidden && alpha > 0) SetAlpha(alpha - fade);
        else if (!hidden && alpha < 1) SetAlpha(alpha + fade);
    }

    /// <summary>Whether the plant body stands between <paramref name="point"/> and the camera.</summary>
    public static bool HiddenFrom(Camera camera, Vector3 point)
    {
        ArgumentNullException.ThrowIfNull(camera);
        return Physics.Raycast(point, camera.Transform.Position - point, CAMERA_RAY_LENGTH, PLANT_BODY_MASK);
    }

    /// <summary>Sets the opacity of the marker's colour and hands the colour to its material.</summary>
    public void SetAlpha(float a)
    {
        alpha = a;
        color = color.WithAlpha(a);
        Renderer?.Material?.SetColor(Material.ColorProperty, color);
    }

    /// <summary>Sets a uniform local scale.</summary>
    public void SetScale(float s) => Transform.LocalScale = new Vector3(s, s, s);
}
