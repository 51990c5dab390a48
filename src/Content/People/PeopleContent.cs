using Cityborne.Content.People.Animations;
using Cityborne.Content.People.Models;
using Cityborne.Engine;

namespace Cityborne.Content.People;

/// <summary>
/// Registers the person templates: "Player" (the hero, with the player's controller) and every NPC
/// model (with the NPC controller), each also as "&lt;model&gt;_Pedestrian" playing the simple
/// walk/idle controller, and as "&lt;model&gt;_Ragdoll" (see <see cref="Ragdolls"/>). Builders are lazy: a template is made on first use.
/// </summary>
public static class PeopleContent
{
    public const string PedestrianSuffix = "_Pedestrian";

    public static void Register(EngineHost host)
    {
        foreach (var recipe in PeopleCatalog.All)
        {
            var s = recipe;
            host.Templates.Register(s.name, () => PersonBuilder.Build(s, s.faction == Faction.Hero ? PeopleControllers.Player(Clips(s)) : PeopleControllers.Npc(Clips(s))));
            if (s.faction != Faction.Hero)
                host.Templates.Register(s.name + PedestrianSuffix, () => PersonBuilder.Build(s, PeopleControllers.Pedestrian(Clips(s))));
            host.Templates.Register(Ragdolls.TemplateName(s), () => Ragdolls.Build(s));
        }
    }

    /// <summary>
    /// Makes every model's clips on worker threads (assets shared by all hosts), so the first scene with
    /// people does not wait for them. The controllers are each host's own, built when it first asks.
    /// </summary>
    public static Task WarmUpAsync() => Task.Run(() => Parallel.ForEach(PeopleCatalog.All.DistinctBy(s => s.build), s =>
    {
        var clips = Clips(s);
        // A clip compiles its tracks on first use, which was the first physics step of the scene.
        foreach (var name in clips.Names) _ = clips[name].length;
    }));

    /// <summary>The clips of a model's build.</summary>
    public static ClipSet Clips(PersonRecipe s) => ClipSet.For(s.build, s.body, heroic: s.faction == Faction.Hero);

    /// <summary>The get-up controller for a model's build (for its ragdoll's animator).</summary>
    public static AnimatorController GetUpController(PersonRecipe s) => PeopleControllers.GetUp(Clips(s));
}
