/*
 * Checks that state which looks static in game code really belongs to the current EngineHost, and
 * that singleton lookups follow what the scene holds. A new host becomes the current one, and
 * MakeCurrent switches back to an earlier one, so which host a static call reaches depends on the
 * order of these steps. The lookup tests then cover objects that never woke, searches repeated
 * after a miss, and destroyed objects.
 */
using Cityborne.Engine;
using Game.GlobalComponent;
using Game.Character.CameraEffects;
using Game.Character.Input;
using Game.UI;

namespace Cityborne.Game.Tests.foundation.util;

public class HostIsolationTests
{
    [Fact]
    public void Two_hosts_built_side_by_side_keep_their_own_layer_names_published_managers_and_links()
    {
        using var a = new EngineHost { RethrowExceptions = true };
        GameLayers.Apply(a);
        // Host a is current here, so the pool, the link and the toggle hook below are kept with a.
        var pool = new GameObject("Pool").AddComponent<PoolManager>();
        HudLinks.Current.PlayerIsDead = () => true;
        CheatManager.TogglePressed = () => true;

        // From here on the same static calls reach b, which must see none of what was set up for
        // a.
        using var b = new EngineHost { RethrowExceptions = true };
        Layers.ResetToDefaults();
        Layers.SetName(GameLayers.MiniMap, "Overlay");
        Assert.Equal(-1, LayerMask.NameToLayer("Character"));
        Assert.Equal(GameLayers.MiniMap, LayerMask.NameToLayer("Overlay"));
        Assert.Null(PoolManager.InstanceOrNull);
        Assert.Null(HudLinks.Current.PlayerIsDead);
        Assert.Null(CheatManager.TogglePressed);

        a.MakeCurrent();
        Assert.Equal(GameLayers.Character, LayerMask.NameToLayer("Character"));
        Assert.Equal("MiniMap", LayerMask.LayerToName(GameLayers.MiniMap));
        // Shift binds tighter than the bitwise or, so the expected mask has one bit for each of
        // the two layers.
        Assert.Equal(1 << GameLayers.Water | 1 << GameLayers.Terrain, LayerMask.GetMask("Water", "Terrain"));
        Assert.Same(pool, PoolManager.InstanceOrNull);
        Assert.True(HudLinks.Current.PlayerIsDead!());
        Assert.True(CheatManager.TogglePressed!());
    }

    [Fact]
    public void A_getter_finds_and_publishes_what_the_scene_has_and_never_creates_one()
    {
        using var host = new EngineHost { RethrowExceptions = true };
        Assert.Null(EffectManager.Instance);
        Assert.Null(InputManager2.Instance);
        Assert.Empty(EngineObject.FindObjectsOfType<GameObject>(true));

        var hidden = new GameObject("Effects");
        hidden.SetActive(false);
        var effects = hidden.AddComponent<EffectManager>();   // never woke, so never published itself
        Assert.Same(effects, EffectManager.Instance);
        EngineObject.DestroyImmediate(hidden);
        Assert.Null(EffectManager.Instance);
        // Creating a missing manager is left to this separate call; the getter alone would have
        // stayed null.
        Assert.NotNull(EffectManager.GetOrCreate());
    }

    public sealed class Beacon : Script { }

    [Theory]
    [InlineData("added")]
    [InlineData("activated")]
    [InlineData("copied")]
    public void A_search_that_found_none_looks_again_once_the_scene_may_hold_one_and_never_returns_a_destroyed_one(string how)
    {
        using var host = new EngineHost { RethrowExceptions = true };
        // Neither a Beacon on an inactive object nor one inside a template counts as found, so
        // both can be present while the searches below come back empty.
        var sleeping = new GameObject("Sleeping");
        sleeping.SetActive(false);
        var asleep = sleeping.AddComponent<Beacon>();
        var template = GameObject.CreateTemplate("Beacon", typeof(Beacon));
        var lit = new GameObject("Lit");
        Assert.Null(HostSingleton<Beacon>.GetOrFind());
        // The second search checks that a miss stays a miss while nothing changes. The steps below
        // then show that a remembered miss does not hide a Beacon that turns up later.
        Assert.Null(HostSingleton<Beacon>.GetOrFind());

        var made = how switch
        {
            "added" => lit.AddComponent<Beacon>(),
            "activated" => Activate(sleeping, asleep),
            _ => EngineObject.Instantiate(template).GetComponent<Beacon>()!,
        };
        Assert.Same(made, HostSingleton<Beacon>.GetOrFind());

        EngineObject.DestroyImmediate(made.gameObject);
        Assert.Null(HostSingleton<Beacon>.GetOrFind());
        // Get must not hand out the destroyed Beacon either, even though the search above had
        // found it before.
        Assert.Null(HostSingleton<Beacon>.Get());
    }

    private static Beacon Activate(GameObject go, Beacon b) { go.SetActive(true); return b; }
}
