using System.Collections;
using System.Numerics;
using Engine;
using Engine.Platform;
using Framework;

namespace Tessel.Game.Investigation;

public sealed partial class GameManager
{
    /// <summary>How long the jar takes to rise onto the cut end.</summary>
    public const float JAR_TWEEN_DURATION = 2f;
    /// <summary>How far below its place the jar starts, along the part's y.</summary>
    public const float JAR_DROP_DISTANCE = 0.4f;
    /// <summary>How long the stream test keeps the view.</summary>
    public const float STREAM_TEST_DURATION = 5f;

    Routine? streamRoutine;

    /// <summary>
    /// The bacterial-stream test: the jar rises onto the cut end, the view turns slowly to the part's initial
    /// angle and closes in on the jar, and after five seconds the learner has the view back. Nothing happens on a
    /// part without a stream action.
    /// </summary>
    public void StartBacteriaStreaming()
    {
        var part = InspectionObject;
        var action = part?.GetComponent<Action_BacteriaStream>();
        if (part is null || action is null) return;

        var offset = Vector3.Zero;
        if (bacteriaStreamJar is null)
        {
            var template = BacteriaStreamJarPrefab.Length > 0 ? Resources.Load<Template>(BacteriaStreamJarPrefab) : null;
            if (template is null)
            {
                // The test still runs, so the learner sees its outcome even without the jar.
                Logger.LogError("The jar template '" + BacteriaStreamJarPrefab + "' does not load");
                action.PlayAnimation();
                PlaySound(BacteriaStreamSound);
            }
            else
            {
                bacteriaStreamJar = template.Instantiate();
                var jar = bacteriaStreamJar.Transform;
                jar.Position = action.GetJarPosition();
                jar.SetParent(part.Transform, worldPositionStays: true);
                jar.LocalRotation = Quaternion.Identity;
                offset = jar.LocalPosition;
                StartRoutine(JarTweenIn(jar, JAR_TWEEN_DURATION, action));
            }
        }

        cameraMode = CameraMode.BacteriaStreaming;
        ResetCamera();
        GlobalLerpMult = 0.05f;
        var view = part.PlantPartData;
        if (view is not null)
        {
            if (rotationTarget is not null) rotationTarget.Transform.Rotation = MathEx.Euler(view.Orientation);
            cameraZoomTarget = view.InitialZoom * 0.65f;
            panTarget = view.Position - offset;
        }
        StopRoutine(streamRoutine);
        streamRoutine = StartRoutine(EndBacteriaStreaming());
    }

    IEnumerator EndBacteriaStreaming()
    {
        yield return new WaitForSeconds(STREAM_TEST_DURATION);
        GlobalLerpMult = 1f;
        cameraMode = CameraMode.Normal;
        cameraZoomTarget += 0.05f;
    }

    /// <summary>Raises the jar into place from below over <paramref name="duration"/>, then lets the ooze stream and plays the stream sound.</summary>
    public IEnumerator JarTweenIn(Transform jar, float duration, Action_BacteriaStream action)
    {
        ArgumentNullException.ThrowIfNull(jar);
        ArgumentNullException.ThrowIfNull(action);
        var end = jar.LocalPosition;
        var start = end - new Vector3(0, JAR_DROP_DISTANCE, 0);
        jar.LocalPosition = start;
        float began = Time.TimeSinceStart;
        duration = Tessel.Game.Visuals.GlobalAnimationController.MotionSeconds(duration);
        while (true)
        {
            float t = duration > 0 ? MathF.Min(1f, (Time.TimeSinceStart - began) / duration) : 1f;
            jar.LocalPosition = start + (end - start) * t;
            if (t >= 1f) break;
            yield return null;
        }
        action.PlayAnimation();
        PlaySound(BacteriaStreamSound);
    }
}
