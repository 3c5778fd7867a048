/*
 * Takes a JSON snapshot of the running game's screen at most ten times a second and swaps it into
 * one file. InstallInEveryScene sets the static path and hooks SceneLoaded, and BuildInto then
 * adds a StateReport to a scene as it loads. LateUpdate limits the rate, has Write fill a memory
 * buffer and replaces the file. The section writers share one Utf8JsonWriter, so each must close
 * what it opens before it returns. TapPoint and BodyTapPoint probe the screen for places where a
 * tap would land, and OverUI rules out covered points.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Engine.UI.Controls;
using Engine.UI.Events;
using Tessel.Game.Diagnosis;
using Tessel.Game.Investigation;
using Tessel.Game.Screens;

namespace Tessel.App;

/// <summary>
/// With the setting <c>state-file</c>, a few times a second the game writes what its screen shows into that file as
/// JSON (the scene, the dialogs and stages open, and where buttons, hot spots, tray items and cause tokens lie in
/// window pixels from the top left), so a player program outside the process can find its way by real input. Off by
/// default; it only reads the game.
/// </summary>
public sealed class StateReport : Behaviour
{
    /// <summary>
    /// Least time between two reports, in real seconds as the stopwatch counts them.
    /// </summary>
    const float Interval = 0.1f;

    /// <summary>
    /// Full path of the report; null means reporting is off, which LateUpdate checks too, so
    /// reporters already living in a scene also fall silent.
    /// </summary>
    static string? path;
    /// <summary>
    /// Static, so the count runs on when a new scene brings a new reporter; a reader can tell a
    /// fresh report from one it has already seen.
    /// </summary>
    static int sequence;
    static bool warned;

    /// <summary>
    /// Wall-clock time, so the pace of reports does not depend on the game's own clock. It starts
    /// anew with each reporter, as does lastWrite, and the two are only ever compared with each
    /// other.
    /// </summary>
    readonly Stopwatch clock = Stopwatch.StartNew();
    readonly List<RaycastResult> uiHits = new();
    PointerEventData? pointer;
    /// <summary>
    /// Negative infinity makes the first difference infinite, so a new reporter writes on its first
    /// LateUpdate instead of waiting out the interval.
    /// </summary>
    float lastWrite = float.NegativeInfinity;

    /// <summary>Reports into <paramref name="file"/> from every scene loaded from now on; null leaves reporting off.</summary>
    public static void InstallInEveryScene(string? file)
    {
        // An empty name counts as none. The path is made absolute here, so a later change of the
        // working directory cannot move the report.
        path = file is { Length: > 0 } ? Path.GetFullPath(file) : null;
        // Removing first keeps a single subscription however often this is called, and also
        // switches an earlier one off when the path is now null. Removing a handler that is not
        // there does nothing.
        SceneManager.SceneLoaded -= BuildInto;
        if (path is null) return;
        // Writing a file does not create its folder, so the folder has to exist before the first
        // report.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        SceneManager.SceneLoaded += BuildInto;
    }

    static void BuildInto(Scene scene)
    {
        using (World.Build()) new GameObject(nameof(StateReport)).AddComponent<StateReport>();
    }

    // It watches what other frames change and changes nothing on screen itself.
    protected override bool NeedsFrames => false;

    protected override void LateUpdate()
    {
        float now = (float)clock.Elapsed.TotalSeconds;
        if (path is null || now - lastWrite < Interval) return;
        // Set before the write, so a failing write is also retried only after the interval and not
        // on every frame.
        lastWrite = now;
        using var buffer = new MemoryStream();
        // The writer is disposed at the end of this statement, which flushes it; the buffer is
        // complete only after that. Building the report in memory first also means that an
        // exception inside Write leaves the file on disk untouched.
        using (var json = new Utf8JsonWriter(buffer)) Write(json);
        // Written whole and then renamed, so a reader never sees half a report.
        var part = path + ".part";
        try
        {
            // The partial file lies beside the target, so the move stays within one folder. If the
            // move fails, the next report simply overwrites the leftover.
            File.WriteAllBytes(part, buffer.ToArray());
            File.Move(part, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A report that cannot be written must not stop the game; one warning says why the file stands still.
            if (!warned) Engine.Debug.LogWarning($"The state file {path} cannot be written: {e.Message}");
            // Static and never reset, so the warning appears once per run, even across scenes.
            warned = true;
        }
    }

    /// <summary>
    /// Fills the root object. The "menu" and "game" keys appear only while their managers are
    /// found, so a reader must treat them as optional; "controls" is always there, though it may be
    /// empty.
    /// </summary>
    void Write(Utf8JsonWriter json)
    {
        json.WriteStartObject();
        // Incremented before use, so the first report carries 1. The number is spent even if the
        // file then cannot be written, so a reader may see gaps.
        json.WriteNumber("seq", ++sequence);
        json.WriteNumber("frame", Time.FrameCount);
        json.WriteString("scene", SceneManager.ActiveScene.Name);
        json.WriteNumber("width", Screen.Width);
        json.WriteNumber("height", Screen.Height);
        // An inactive overlay counts as well: the flag says that one exists, not that it is
        // showing.
        json.WriteBoolean("overlay", FindObjectOfType<UILoadingOverlay>(includeInactive: true) is not null);
        if (FindObjectOfType<UIMainMenu>() is { } menu) WriteMenu(json, menu);
        if (FindObjectOfType<GameDialogManager>() is { } dialogs) WriteGame(json, dialogs);
        json.WriteStartArray("controls");
        foreach (var s in Selectable.All)
        {
            if (!s.GameObject.ActiveInHierarchy || s.Transform is not RectTransform rect) continue;
            json.WriteStartObject();
            json.WriteString("name", s.GameObject.Name);
            json.WriteString("type", s.GetType().Name);
            // An input field is known by the field around it (the address, the password), not by its own object.
            if (s is InputField && s.Transform.Parent is { } field) json.WriteString("field", field.GameObject.Name);
            else if (s.GetComponentInParent<UIComboBox>() is { } box) json.WriteString("field", box.GameObject.Name);
            // Disabled controls stay in the list with false here; only those inactive in the
            // hierarchy or without a RectTransform are left out.
            json.WriteBoolean("on", s.Interactable);
            WriteRect(json, rect);
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteEndObject();
    }

    static void WriteMenu(Utf8JsonWriter json, UIMainMenu menu)
    {
        json.WriteStartObject("menu");
        // Without a current dialog the value is written as JSON null, and the key stays.
        json.WriteString("top", menu.CurrentDialog?.GetType().Name);
        // True only if the dialog has a CanvasGroup that accepts input; no dialog, or a dialog
        // without such a group, gives false.
        json.WriteBoolean("ready", menu.CurrentDialog?.GetComponent<CanvasGroup>() is { Interactable: true });
        json.WriteStartArray("tiers");
        if (FindObjectOfType<MenuDialog_SkillSelect>() is { } skills)
            foreach (var tier in skills.SkillGroupButtons)
            {
                if (tier.Group is not { } group || tier.Button is not { } button || !button.GameObject.ActiveInHierarchy) continue;
                json.WriteStartObject();
                json.WriteNumber("group", group.ID);
                json.WriteString("name", group.Name);
                json.WriteBoolean("on", button.Interactable);
                WriteRect(json, (RectTransform)button.Transform);
                json.WriteEndObject();
            }
        json.WriteEndArray();
        // The "levels" object is written only when the dialog exists and has a group set, so its
        // absence means there is no level list to act on.
        if (FindObjectOfType<MenuDialog_LevelSelect>() is { Group: { } shown } levels)
        {
            json.WriteStartObject("levels");
            json.WriteNumber("group", shown.ID);
            // WriteRect does not clip, so an item's rectangle may lie outside this view; comparing
            // the two shows whether the item must be scrolled to first.
            if (levels.LevelsScrollRect?.Transform is RectTransform view) WriteRect(json, view, "view");
            json.WriteStartArray("items");
            // Button i is paired with scenario i, and the loop stops at the shorter list: six
            // buttons with four scenarios give four items.
            for (int i = 0; i < levels.LevelButtons.Count && i < shown.Scenarios.Length; i++)
            {
                json.WriteStartObject();
                json.WriteNumber("scenario", shown.Scenarios[i].ID);
                var level = levels.LevelButtons[i].GetComponent<UIBtnLevel>();
                // A button without a UIBtnLevel component is what counts as locked; such an item
                // carries no rectangle, because the play button is reached through that component.
                json.WriteBoolean("locked", level is null);
                if (level?.BtnSelect?.Transform is RectTransform play) WriteRect(json, play);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        json.WriteEndObject();
    }

    void WriteGame(Utf8JsonWriter json, GameDialogManager dialogs)
    {
        json.WriteStartObject("game");
        json.WriteString("stage", dialogs.CurrentStage?.GetType().Name);
        json.WriteString("dialog", dialogs.CurrentDialog?.GetType().Name);
        json.WriteBoolean("paused", Framework.ServicesContainer.Get() is { IsGamePaused: true });
        if (FindObjectOfType<GameManager>() is { } game) WriteInvestigation(json, game, dialogs);
        if (dialogs.CurrentDialog is DialogSymptom tagging)
        {
            json.WriteStartArray("checkboxes");
            foreach (var box in tagging.SymptomCheckboxes)
            {
                if (!box.GameObject.ActiveInHierarchy) continue;
                json.WriteStartObject();
                json.WriteString("symptom", box.Symptom.ToString());
                json.WriteBoolean("ticked", box.Selected);
                WriteRect(json, (RectTransform)box.Transform);
                json.WriteEndObject();
            }
            json.WriteEndArray();
        }
        // Judged by being active, not by being the current dialog, so the board is still reported
        // while CurrentDialog is something else.
        if (dialogs.DlgCauseElimination is DialogCauseElimination board && board.GameObject.ActiveInHierarchy) WriteBoard(json, board);
        if (dialogs.DlgFeedback is DialogFeedback { LevelResults: { } record } feedback && feedback.GameObject.ActiveInHierarchy)
        {
            json.WriteStartObject("results");
            json.WriteNumber("stars", record.Stars);
            json.WriteBoolean("passed", record.IsPassed);
            json.WriteString("cause", record.SelectedMajorCause);
            json.WriteNumber("identification", record.InvSymptomIdentAcc);
            json.WriteNumber("description", record.InvSymptomDescAbility);
            json.WriteNumber("causeAccuracy", record.DiagCauseAcc);
            json.WriteNumber("association", record.DiagSymptomAssocAcc);
            json.WriteEndObject();
        }
        json.WriteEndObject();
    }

    /// <summary>
    /// Writes straight into the "game" object that WriteGame has open, so its keys must not clash
    /// with the ones written there.
    /// </summary>
    void WriteInvestigation(Utf8JsonWriter json, GameManager game, GameDialogManager dialogs)
    {
        json.WriteNumber("part", game.SelectedPlantPartIndex);
        var buttons = (game.PlantPartsUI as UIPlantParts)?.PlantPartButtons;
        // Where a tap would reach a hot spot is worth looking for only while taps reach the sample.
        bool tappable = dialogs.CurrentStage is DialogInvestigation && dialogs.CurrentDialog is DialogInvestigation && Camera.Main is not null;
        json.WriteStartArray("parts");
        for (int p = 0; p < game.PlantParts.Count; p++)
        {
            var part = game.PlantParts[p];
            json.WriteStartObject();
            json.WriteNumber("index", p);
            json.WriteString("type", part.PlantPartData?.Type.ToString() ?? part.Name);
            // Buttons match parts by index. The rectangle is left out when the list is missing, is
            // shorter than the parts, or the button is hidden.
            if (buttons is not null && p < buttons.Count && buttons[p].GameObject.ActiveInHierarchy) WriteRect(json, (RectTransform)buttons[p].Transform, "button");
            json.WriteStartArray("actions");
            foreach (var action in part.ActionTypes) json.WriteStringValue(action.ToString());
            json.WriteEndArray();
            // Only the part under inspection is probed; the others are listed without tap points.
            if (tappable && ReferenceEquals(part, game.InspectionObject) && BodyTapPoint(part) is { } body)
            {
                json.WriteStartObject("bodyTap");
                json.WriteNumber("x", MathF.Round(body.X));
                // Engine pixels count from the bottom and the report from the top: in a window 720
                // high, a point at 200 is written as 520.
                json.WriteNumber("y", MathF.Round(Screen.Height - body.Y));
                json.WriteEndObject();
            }
            json.WriteStartArray("hotSpots");
            foreach (var spot in part.SymptomManager?.GetAllHotSpots() ?? [])
            {
                json.WriteStartObject();
                json.WriteString("name", spot.Name);
                json.WriteString("group", spot.Info.GroupName);
                WriteSymptoms(json, "symptoms", spot.Info.ActualSymptoms ?? []);
                // The map may hold symptoms whose value is false; only those set to true are
                // listed as tagged.
                WriteSymptoms(json, "tagged", spot.Info.Symptoms.Where(s => s.Value).Select(s => s.Key));
                json.WriteBoolean("looked", spot.Info.HasInvestigated);
                if (tappable && ReferenceEquals(part, game.InspectionObject) && TapPoint(spot) is { } tap)
                {
                    json.WriteStartObject("tap");
                    json.WriteNumber("x", MathF.Round(tap.X));
                    json.WriteNumber("y", MathF.Round(Screen.Height - tap.Y));
                    json.WriteEndObject();
                }
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        json.WriteEndArray();
        if (game.GameContextMenu is { IsOpen: true } menu)
        {
            json.WriteStartArray("tools");
            foreach (var item in menu.MenuItems)
            {
                if (!item.GameObject.ActiveInHierarchy || item.Transform is not RectTransform rect) continue;
                json.WriteStartObject();
                json.WriteString("action", item.ActionType.ToString());
                WriteRect(json, rect);
                json.WriteEndObject();
            }
            json.WriteEndArray();
        }
    }

    /// <summary>A screen point (engine pixels, from the bottom) where a tap lands on the spot itself, not on UI or the part in front of it; null when none is near its projection.</summary>
    Vector2? TapPoint(InteractiveHotSpot spot)
    {
        // Callers come here only when tappable is true, which includes a main camera being
        // present; a new caller has to check that too.
        var camera = Camera.Main!;
        var projected = camera.WorldToScreenPoint(spot.GetTransform().Position);
        // Zero or less means the spot is not in front of the camera, so its projected x and y
        // would point nowhere useful.
        if (projected.Z <= 0) return null;
        var centre = new Vector2(projected.X, projected.Y);
        // Rings around the projected centre, nearest first, so the point returned lies on the
        // smallest ring that works. With 12 points on each ring but the first, at most 73 points
        // are tried.
        ReadOnlySpan<float> radii = [0, 6, 12, 20, 30, 42, 56];
        foreach (float radius in radii)
        {
            int steps = radius == 0 ? 1 : 12;
            for (int i = 0; i < steps; i++)
            {
                // Points are 30 degrees apart: on the ring of radius 6, i = 3 gives 90 degrees,
                // the point 6 pixels above the centre.
                float angle = i * MathF.Tau / steps;
                var at = centre + radius * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                // Keeps an 8 pixel margin, so a tap is never placed at or beyond the window's
                // edge.
                if (at.X < 8 || at.Y < 8 || at.X > Screen.Width - 8 || at.Y > Screen.Height - 8) continue;
                if (!Physics.Raycast(camera.ScreenPointToRay(new Vector3(at, 0)), out var hit, GameManager.TOUCH_RAY_LENGTH, GameManager.TOUCH_MASK)) continue;
                // The ray must meet a collider on the hot-spot layer that belongs to this very
                // spot; another spot or the part itself in front disqualifies the point.
                if (hit.GameObject is not { Layer: GameManager.HOT_SPOT_LAYER } touched || !ReferenceEquals(touched.GetComponentInParent<InteractiveHotSpot>(), spot)) continue;
                if (!OverUI(at)) return at;
            }
        }
        return null;
    }

    /// <summary>A screen point (engine pixels, from the bottom) where a tap lands on the part's own body, which opens the part's tools; null when none is near its middle.</summary>
    Vector2? BodyTapPoint(InteractiveObject part)
    {
        var camera = Camera.Main!;
        var projected = camera.WorldToScreenPoint(part.Transform.Position);
        if (projected.Z <= 0) return null;
        var centre = new Vector2(projected.X, projected.Y);
        // Wider and coarser than the hot-spot search: 21 radii from 0 to 240 with 16 points on
        // each but the first, so up to 321 points before giving up.
        for (float radius = 0; radius <= 240; radius += 12)
        {
            int steps = radius == 0 ? 1 : 16;
            for (int i = 0; i < steps; i++)
            {
                float angle = i * MathF.Tau / steps;
                var at = centre + radius * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                if (at.X < 8 || at.Y < 8 || at.X > Screen.Width - 8 || at.Y > Screen.Height - 8) continue;
                if (!Physics.Raycast(camera.ScreenPointToRay(new Vector3(at, 0)), out var hit, GameManager.TOUCH_RAY_LENGTH, GameManager.TOUCH_MASK)) continue;
                // A collider on the hot-spot layer is refused even if it sits on this part,
                // because a tap there would reach the spot and not the body.
                if (hit.GameObject is not { } touched || touched.Layer == GameManager.HOT_SPOT_LAYER || !ReferenceEquals(touched.GetComponentInParent<InteractiveObject>(), part)) continue;
                if (!OverUI(at)) return at;
            }
        }
        return null;
    }

    bool OverUI(Vector2 at)
    {
        // Without an event system there is no UI to catch the tap, so the point counts as free.
        if (EventSystem.Current is not { } events) return false;
        pointer ??= new PointerEventData(events);
        pointer.Position = at;
        // The list is shared by all probes, so the hits of the previous point must go before the
        // next raycast.
        uiHits.Clear();
        events.RaycastAll(pointer, uiHits);
        // Elements tagged as non-blocking are passed over; one other element under the point is
        // enough to call it covered.
        foreach (var hit in uiHits)
            if (hit.GameObject is { } element && !element.CompareTag(EventSystem.NonBlockingTag)) return true;
        return false;
    }

    static void WriteBoard(Utf8JsonWriter json, DialogCauseElimination board)
    {
        json.WriteStartObject("board");
        if (board.SymptomTray is { } tray)
        {
            json.WriteStartArray("tray");
            // The index g counts empty groups too, so it stays the position in SymptomGroups: if
            // group 1 is empty, the items carry 0 and 2.
            for (int g = 0; g < tray.SymptomGroups.Count; g++)
            {
                var group = tray.SymptomGroups[g];
                if (!group.HasAnySymptoms) continue;
                foreach (var item in group.Items)
                {
                    if (!item.GameObject.ActiveInHierarchy) continue;
                    json.WriteStartObject();
                    json.WriteString("symptom", item.SymptomType.ToString());
                    json.WriteString("part", group.PlantPart?.PlantPartData?.Type.ToString());
                    json.WriteNumber("group", g);
                    json.WriteBoolean("expanded", group.IsExpanded);
                    json.WriteBoolean("draggable", item.MayDragOut);
                    json.WriteBoolean("used", item.IsUsed);
                    WriteRect(json, (RectTransform)item.Transform);
                    json.WriteEndObject();
                }
            }
            json.WriteEndArray();
            if (tray.BtnCollapse is { } collapse && collapse.GameObject.ActiveInHierarchy) WriteRect(json, (RectTransform)collapse.Transform, "collapse");
        }
        json.WriteStartArray("causes");
        foreach (var token in board.CauseItems)
        {
            // Inactive tokens are left out, so the length of "causes" need not match the counts
            // below, which come from the board itself.
            if (!token.GameObject.ActiveInHierarchy) continue;
            json.WriteStartObject();
            json.WriteString("cause", token.Cause.ToString());
            json.WriteBoolean("eliminated", token.Eliminated);
            WriteRect(json, (RectTransform)token.Transform);
            json.WriteEndObject();
        }
        json.WriteEndArray();
        WriteSlot(json, "major", board.MajorSlot);
        WriteSlot(json, "minor", board.MinorSlot);
        if (FindObjectOfType<UIDropMe>() is { } bin && bin.GameObject.ActiveInHierarchy) WriteRect(json, (RectTransform)bin.Transform, "bin");
        if (board.BtnDone is { } done) WriteRect(json, (RectTransform)done.Transform, "done");
        json.WriteNumber("eliminated", board.GetNumEliminatedCauses());
        json.WriteNumber("remaining", board.GetNumRemainingCauses());
        json.WriteEndObject();
    }

    static void WriteSlot(Utf8JsonWriter json, string name, UICauseEliminationSlot? slot)
    {
        // A missing or hidden slot writes no key at all, while a visible empty one writes its
        // rectangle with a null cause, so a reader can tell the two apart.
        if (slot is null || !slot.GameObject.ActiveInHierarchy) return;
        json.WriteStartObject(name);
        WriteFields(json, ((RectTransform)slot.Transform).WorldRect);
        json.WriteString("cause", slot.CurrentItem?.Cause.ToString());
        json.WriteEndObject();
    }

    static void WriteSymptoms(Utf8JsonWriter json, string name, IEnumerable<Tessel.Game.Content.SymptomType> symptoms)
    {
        json.WriteStartArray(name);
        foreach (var s in symptoms) json.WriteStringValue(s.ToString());
        json.WriteEndArray();
    }

    /// <summary>The rectangle in window pixels counted from the top left, as input senders and screenshots count.</summary>
    static void WriteRect(Utf8JsonWriter json, RectTransform rect, string? name = null)
    {
        var r = rect.WorldRect;
        // Without a name the four fields go into the object the caller has open, so use that form
        // once per object; a second rectangle needs a name, or x, y, w and h would appear twice.
        if (name is null)
        {
            WriteFields(json, r);
            return;
        }
        json.WriteStartObject(name);
        WriteFields(json, r);
        json.WriteEndObject();
    }

    static void WriteFields(Utf8JsonWriter json, Rect r)
    {
        json.WriteNumber("x", MathF.Round(r.X));
        // The engine's Y is the lower edge counted from the bottom, so the height is taken off as
        // well to reach the top edge: in a window 720 high, Y = 100 with height 40 gives 580.
        json.WriteNumber("y", MathF.Round(Screen.Height - r.Y - r.Height));
        json.WriteNumber("w", MathF.Round(r.Width));
        json.WriteNumber("h", MathF.Round(r.Height));
    }
}
