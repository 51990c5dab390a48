/*
 * Lists the people the game can build, each as a recipe of name, faction, body proportions and
 * outfit. The list is made once, when the class is initialised, by Make, which turns compact
 * tables into recipes through a local Add. Find looks a recipe up by name, and PersonBuilder turns
 * one into a model. Numbered names come from table positions, so reordering a table changes who a
 * name refers to.
 */
using Cityborne.Engine;

namespace Cityborne.Content.People.Models;

/// <summary>Every person model: the hero, civilians, police, gangs and soldiers, by template name.</summary>
public static class PeopleCatalog
{
    public const string Player = "Player";

    /// <summary>Body builds: models of one build share clips and controllers.</summary>
    public static HumanoidProportions Build(string build) => build switch
    {
        "Hero" => new() { height = 1.9f, shoulderWidth = 0.46f, hipWidth = 0.21f, upperArm = 0.3f, foreArm = 0.27f, thigh = 0.47f, shin = 0.45f, head = 0.22f, limbThickness = 0.26f },
        "Tall" => new() { height = 1.88f, shoulderWidth = 0.4f, hipWidth = 0.2f, upperArm = 0.3f, foreArm = 0.27f, thigh = 0.47f, shin = 0.45f },
        "Slim" => new() { height = 1.68f, shoulderWidth = 0.33f, hipWidth = 0.22f, upperArm = 0.26f, foreArm = 0.23f, thigh = 0.42f, shin = 0.4f, head = 0.21f, limbThickness = 0.2f },
        "Heavy" => new() { height = 1.8f, shoulderWidth = 0.44f, hipWidth = 0.25f, upperArm = 0.29f, foreArm = 0.26f, thigh = 0.43f, shin = 0.41f, head = 0.23f, limbThickness = 0.28f },
        _ => new(),
    };

    /// <summary>
    /// "Average" has no case of its own in Build: it gets the default proportions, as does a
    /// misspelt build name, without an error.
    /// </summary>
    public static readonly string[] Builds = ["Hero", "Average", "Tall", "Slim", "Heavy"];

    /// <summary>
    /// Must stay above All: static fields are initialised from top to bottom, and Make indexes this
    /// array while All is being set. Below it, the array would still be null and the class would
    /// fail to initialise.
    /// </summary>
    private static readonly Color[] Skins = [new(0.96f, 0.8f, 0.68f), new(0.87f, 0.69f, 0.55f), new(0.72f, 0.52f, 0.38f), new(0.55f, 0.37f, 0.26f), new(0.4f, 0.27f, 0.19f)];
    private static Color C(float r, float g, float b) => new(r, g, b);

    /// <summary>
    /// Callers share these recipe objects, so a change made to one is seen by everyone who looks it
    /// up later.
    /// </summary>
    public static readonly IReadOnlyList<PersonRecipe> All = Make();

    /// <summary>
    /// Scans in list order and compares names exactly, case included; an unknown name gives null,
    /// which the caller has to handle.
    /// </summary>
    public static PersonRecipe? Find(string name) => All.FirstOrDefault(s => s.name == name);

    private static List<PersonRecipe> Make()
    {
        var list = new List<PersonRecipe>();
        // Stores the build's name next to the proportions it resolves to, so the two can't
        // disagree within a recipe.
        void Add(string name, Faction f, string build, Outfit o) => list.Add(new PersonRecipe { name = name, faction = f, build = build, body = Build(build), outfit = o });

        var red = C(0.72f, 0.08f, 0.1f); var navy = C(0.1f, 0.14f, 0.38f); var gold = C(1f, 0.78f, 0.18f);
        // The Hero faction has effects in PersonBuilder: the emblem becomes a diamond, since it is
        // not a badge, and the model receives no shadows. A cape colour is what makes the builder
        // add the cape objects and their motion.
        Add(Player, Faction.Hero, "Hero", new Outfit
        {
            skin = Skins[1], hair = C(0.12f, 0.08f, 0.06f), top = red, longSleeves = true, trousers = navy, boots = navy, shoes = navy, gloves = navy,
            belt = gold, headwear = Headwear.HeroMask, headwearColour = navy, emblem = gold, capeLining = C(1f, 0.95f, 0.7f), cape = C(0.6f, 0.05f, 0.08f),
        });

        // Civilians: everyday colours, all builds.
        (string build, Color top, Color? sleeves, bool longS, Color legs, bool shorts, Headwear hw, Color hair, Color hat, int skin)[] civ =
        [
            ("Average", C(0.85f, 0.85f, 0.82f), null, false, C(0.22f, 0.3f, 0.5f), false, Headwear.Hair, C(0.2f, 0.13f, 0.08f), default, 1),
            ("Slim", C(0.85f, 0.35f, 0.45f), null, false, C(0.15f, 0.15f, 0.18f), false, Headwear.LongHair, C(0.55f, 0.35f, 0.15f), default, 0),
            ("Tall", C(0.3f, 0.55f, 0.35f), C(0.75f, 0.72f, 0.6f), true, C(0.45f, 0.38f, 0.28f), false, Headwear.Cap, C(0.1f, 0.08f, 0.06f), C(0.2f, 0.3f, 0.6f), 3),
            ("Heavy", C(0.95f, 0.75f, 0.3f), null, false, C(0.3f, 0.32f, 0.35f), true, Headwear.Bald, C(0.3f, 0.25f, 0.2f), default, 2),
            ("Average", C(0.25f, 0.45f, 0.75f), C(0.15f, 0.2f, 0.35f), true, C(0.12f, 0.12f, 0.14f), false, Headwear.Beanie, C(0.1f, 0.07f, 0.05f), C(0.8f, 0.3f, 0.2f), 4),
            ("Slim", C(0.6f, 0.75f, 0.9f), null, false, C(0.75f, 0.7f, 0.55f), true, Headwear.LongHair, C(0.08f, 0.06f, 0.05f), default, 2),
            ("Tall", C(0.5f, 0.3f, 0.55f), null, true, C(0.2f, 0.22f, 0.28f), false, Headwear.Hair, C(0.75f, 0.6f, 0.35f), default, 0),
            ("Average", C(0.85f, 0.5f, 0.2f), C(0.9f, 0.88f, 0.85f), true, C(0.35f, 0.5f, 0.7f), false, Headwear.Hair, C(0.45f, 0.2f, 0.1f), default, 1),
        ];
        // The row's index becomes the name, so the eight rows give Civilian_0 to Civilian_7;
        // append new rows at the end to keep existing names on their looks. A row's last number
        // indexes Skins and must stay within 0 to 4.
        for (int i = 0; i < civ.Length; i++)
        {
            var x = civ[i];
            Add($"Civilian_{i}", Faction.Civilian, x.build, new Outfit
            {
                skin = Skins[x.skin], hair = x.hair, top = x.top, sleeves = x.sleeves, longSleeves = x.longS, trousers = x.legs, shorts = x.shorts,
                shoes = i % 2 == 0 ? C(0.9f, 0.9f, 0.9f) : C(0.25f, 0.15f, 0.1f), headwear = x.hw, headwearColour = x.hat,
            });
        }

        // Police: dark blue with a cap and a badge.
        var police = C(0.08f, 0.12f, 0.3f);
        // Two variants from one initialiser: 0 is an average build with short sleeves and no vest,
        // 1 is tall with long sleeves and a vest. The badge flag gives both a small plate on one
        // side of the chest instead of the diamond.
        for (int i = 0; i < 2; i++)
            Add($"Police_{i}", Faction.Police, i == 0 ? "Average" : "Tall", new Outfit
            {
                skin = Skins[i == 0 ? 1 : 3], top = C(0.16f, 0.24f, 0.5f), longSleeves = i == 1, trousers = police, shoes = C(0.05f, 0.05f, 0.06f), belt = C(0.05f, 0.05f, 0.05f),
                headwear = Headwear.PoliceCap, headwearColour = police, emblem = gold, emblemIsBadge = true, vest = i == 1 ? C(0.1f, 0.1f, 0.14f) : null,
            });

        // Gangs: each its signature colour.
        (string name, Color main, Color accent, Headwear hw, string build)[] gangs =
        [
            ("Gang_Purple_0", C(0.45f, 0.15f, 0.6f), C(0.75f, 0.55f, 0.9f), Headwear.Bandana, "Average"),
            ("Gang_Purple_1", C(0.38f, 0.1f, 0.5f), C(0.9f, 0.9f, 0.9f), Headwear.Beanie, "Heavy"),
            ("Gang_Green_0", C(0.15f, 0.55f, 0.2f), C(0.8f, 0.95f, 0.3f), Headwear.Cap, "Tall"),
            ("Gang_Green_1", C(0.1f, 0.42f, 0.15f), C(0.1f, 0.1f, 0.1f), Headwear.Bandana, "Slim"),
            ("Gang_Orange_0", C(0.95f, 0.45f, 0.08f), C(0.2f, 0.2f, 0.2f), Headwear.Beanie, "Average"),
            ("Gang_Orange_1", C(0.85f, 0.38f, 0.05f), C(0.95f, 0.9f, 0.8f), Headwear.Cap, "Heavy"),
            ("Gang_BlackGold_0", C(0.07f, 0.07f, 0.08f), gold, Headwear.Cap, "Tall"),
            ("Gang_BlackGold_1", C(0.1f, 0.09f, 0.08f), gold, Headwear.Bald, "Heavy"),
        ];
        for (int i = 0; i < gangs.Length; i++)
        {
            // Variety comes from the row index, so moving a row changes its clothes too. Skins
            // step by 3 through 5 tones: rows 0 to 4 get 1, 4, 2, 0, 3, each tone once, before
            // repeating. Even rows have long sleeves and pale shoes, odd rows short sleeves and
            // accent shoes; rows 0, 3 and 6 wear the dark trousers. Bandanas and beanies take the
            // main colour, so they match the top.
            var g = gangs[i];
            Add(g.name, Faction.Gang, g.build, new Outfit
            {
                skin = Skins[(i * 3 + 1) % Skins.Length], hair = C(0.08f, 0.06f, 0.05f), top = g.main, sleeves = i % 2 == 0 ? g.main : null, longSleeves = i % 2 == 0,
                trousers = i % 3 == 0 ? C(0.12f, 0.12f, 0.14f) : C(0.25f, 0.3f, 0.42f), shoes = i % 2 == 0 ? C(0.92f, 0.92f, 0.9f) : g.accent,
                headwear = g.hw, headwearColour = g.hw == Headwear.Bandana || g.hw == Headwear.Beanie ? g.main : g.accent, emblem = g.accent,
                belt = g.accent,
            });
        }

        // Soldiers: olive drab, helmet, vest, boots.
        var olive = C(0.33f, 0.37f, 0.2f);
        // Variant 0 is tall with bare hands, variant 1 heavy with gloves; the rest of the outfit
        // is the same apart from the skin.
        for (int i = 0; i < 2; i++)
            Add($"Soldier_{i}", Faction.Military, i == 0 ? "Tall" : "Heavy", new Outfit
            {
                skin = Skins[i == 0 ? 2 : 0], top = olive, longSleeves = true, trousers = C(0.3f, 0.33f, 0.19f), boots = C(0.18f, 0.15f, 0.1f), shoes = C(0.18f, 0.15f, 0.1f),
                gloves = i == 1 ? C(0.15f, 0.15f, 0.12f) : null, headwear = Headwear.Helmet, headwearColour = C(0.27f, 0.31f, 0.17f), vest = C(0.24f, 0.27f, 0.15f), belt = C(0.2f, 0.18f, 0.12f),
            });
        return list;
    }
}
