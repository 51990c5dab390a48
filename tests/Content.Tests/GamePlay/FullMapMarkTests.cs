/*
 * Plays the route from a press on the full map to a teleport in the city. A press is held at a
 * point off the map's centre for a short and then a long time, and the mark's place is compared
 * with the one worked out from the map camera and the pad's offset. The map is then closed and the
 * teleport must bring the hero to the same spot.
 */
using System.Numerics;
using Cityborne.Content.Hud;
using Cityborne.Engine;
using Game.GlobalComponent;
using Game.UI;

namespace Cityborne.Content.Tests.GamePlay;

public class FullMapMarkTests
{
    [Fact]
    public void A_long_press_on_the_full_map_places_the_mark_there_a_short_one_does_not_and_the_teleport_takes_the_hero_to_it()
    {
        using var run = new RigRun();
        var toggle = EngineObject.FindObjectOfType<FullMapToggle>()!;
        toggle.Open();
        run.Host.Step(RigRun.Dt);
        var map = Game.MiniMap.MiniMap.Instance!;
        var pad = EngineObject.FindObjectOfType<TouchPadForUserMark>()!;
        Assert.Same(map, pad.miniMap);
        var centre = new Vector2(pad.MainRect!.position.X, pad.MainRect.position.Y);
        // A quarter of the map's height to the right of its centre.
        var at = centre + new Vector2(pad.MainRect.rect.size.X * 0.25f * Screen.width / TouchPadForUserMark.resolutionIdeal.X, 0f);
        var expected = map.MiniMapCamera!.transform.position + pad.MapOffset(at);

        void Press(float seconds)
        {
            var e = new PointerEventData(EventSystem.For(run.Host)) { position = at };
            pad.OnPointerDown(e);
            // The game runs on while the finger is down, about 18 frames for 0.3 s and 120 for 2
            // s, so the hold time is game time.
            for (float t = 0f; t < seconds; t += RigRun.Dt) run.Host.Step(RigRun.Dt);
            pad.OnPointerUp(e);
            run.Host.Step(RigRun.Dt);
        }

        Press(0.3f);
        Assert.False(map.UserMark!.activeSelf, "a short tap placed the mark");
        Press(2f);
        Assert.True(map.UserMark.activeSelf);
        Assert.Equal(expected.X, map.UserMark.transform.position.X, 0.5f);
        Assert.Equal(expected.Z, map.UserMark.transform.position.Z, 0.5f);
        // Guards the checks above: with a near-zero offset, a mark dropped at the centre would
        // pass them too.
        Assert.True(pad.MapOffset(at).X > 10f, "the press was not off the map's centre");

        toggle.Close();
        var cheats = EngineObject.FindObjectOfType<CheatManager>()!;
        cheats.Teleport();
        run.Host.Step(RigRun.Dt);
        var hero = run.Rig.Player!.transform.position;
        Assert.Equal(expected.X, hero.X, 0.5f);
        Assert.Equal(expected.Z, hero.Z, 0.5f);
    }
}
