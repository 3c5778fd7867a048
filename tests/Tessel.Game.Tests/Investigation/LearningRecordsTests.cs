/*
 * Plays a short learner session in the investigation scene and checks the statements waiting in
 * the uploader's outbox. The tap, the menu click and the part switch run in that order, and the
 * outbox must hold one statement for each in the same order. The statements are then checked by
 * their IDs and by the validator.
 */
using Engine.Platform;
using Framework.Web;
using Tessel.Game.Tools.Analytics;
using Tessel.TestSupport;
using static Tessel.Game.Content.HotSpotActionType;

namespace Tessel.Game.Tests.Investigation;

/// <summary>What the investigation scene records of a signed-in learner: the hot spot looked at, the tool used, the part switched to.</summary>
public class LearningRecordsTests
{
    [Fact]
    public void TappingAHotSpot_ChoosingATool_AndSwitchingParts_AreRecordedAsValidStatements()
    {
        using var scene = new InvestigationScene();
        scene.Settle();
        // The user ID is stored before the first tap, so the whole session belongs to a signed-in
        // learner.
        Preferences.SetInt(WebAPI.PREF_LAST_USER_ID, 42);
        var spot = scene.HotSpot("Spot1");

        scene.Tap(scene.ScreenOf(spot));
        var item = Assert.Single(scene.Menu.MenuItems, i => i.ActionType == CloseUpPhoto);
        scene.Host.Step(32);
        // The position is read after the 32 steps, so the click goes to where the menu item is by
        // then.
        var at = scene.ScreenOf(item);
        scene.Host.Input.Click(scene.Host.Input.NextFrame, at.X, at.Y);
        scene.Host.Step(2);
        scene.Manager.OnSelectPlantPartIndex(1);

        var statements = AnalyticsUploader.Get().Outbox.Pending.Select(r => r.Body).ToList();
        Assert.Equal(["investigated", "used", "switched-to"],
            statements.Select(s => s["verb"]!["id"]!.GetValue<string>()[(LearningVocabulary.BASE + "verbs/").Length..]));
        Assert.EndsWith("/hot-spot/" + scene.Scenario.ID + "/Leaf/Spot1", statements[0]["object"]!["id"]!.GetValue<string>());
        Assert.Equal(LearningVocabulary.BASE + "activities/tool/CloseUpPhoto", statements[1]["object"]!["id"]!.GetValue<string>());
        Assert.EndsWith("/hot-spot/" + scene.Scenario.ID + "/Leaf/Spot1", statements[1]["context"]!["extensions"]![LearningVocabulary.BASE + "extensions/hot-spot"]!.GetValue<string>());
        Assert.All(statements, s => Assert.Empty(XapiValidator.Problems(s)));
    }
}
