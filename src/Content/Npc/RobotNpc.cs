using Cityborne.Content.People;
using Cityborne.Content.People.Models;
using Cityborne.Content.Vehicles;
using Cityborne.Engine;
using Game.Character.CharacterController;
using Game.GlobalComponent;
using PeopleFaction = Cityborne.Content.People.Models.Faction;
using GameFaction = Game.Character.CharacterController.Faction;

namespace Cityborne.Content.Npc;

/// <summary>
/// The hostile robot of the traffic's robot-cars: the hero's build in the robot's armour colours, a street
/// fighter (its smart controller goes for the hero bare-fisted) that stands up out of its car with the hero
/// robot's change model.
/// </summary>
public static class RobotNpc
{
    public const string RecipeName = "Robot_0";
    public const float Health = 600f;

    /// <summary>Fights with the smart controller of the tall build, whose clips fit its long limbs.</summary>
    public static readonly PersonRecipe Recipe = new()
    {
        name = RecipeName,
        faction = PeopleFaction.Gang,
        build = "Tall",
        body = PeopleCatalog.Find(PeopleCatalog.Player)!.body,
        outfit = new Outfit
        {
            skin = RobotHero.Joints, hair = RobotHero.Joints, top = RobotHero.Armour, longSleeves = true, trousers = RobotHero.Joints,
            boots = RobotHero.Armour, shoes = RobotHero.Joints, gloves = RobotHero.Joints, belt = RobotHero.Joints,
            headwear = Headwear.Helmet, headwearColour = RobotHero.Armour, emblem = new Color(0.8f, 0.1f, 0.1f), eyes = new Color(1f, 0.2f, 0.1f),
        },
    };

    /// <summary>The robot template (made with its car).</summary>
    public static GameObject Template(EngineHost host) => RobotCars.Robot(host);

    /// <summary>The robot, whose car form is the traffic's robot-car.</summary>
    public static GameObject Build(EngineHost host, GameObject carTemplate)
    {
        NpcTemplates.Register(host);
        if (!host.Templates.Contains(Ragdolls.TemplateName(Recipe))) host.Templates.Register(Ragdolls.TemplateName(Recipe), () => Ragdolls.Build(Recipe));
        var go = NpcTemplates.Build(host, Recipe);
        go.tag = GameTags.Robot;
        var status = go.GetComponent<HumanoidStatusNPC>()!;
        status.Faction = GameFaction.Transformer;
        status.IsTransformer = true;
        status.Health.Setup(Health, Health);
        status.ExperienceForAKill = Health;
        RobotHero.Equip(go, go.transform.Find(HumanoidStatusNPC.HipsPath.Split('/')[0])?.gameObject, carTemplate);
        return go;
    }
}
