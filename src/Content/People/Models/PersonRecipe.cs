using Cityborne.Engine;

namespace Cityborne.Content.People.Models;

public enum Faction { Hero, Civilian, Police, Gang, Military }

public enum Headwear { Hair, LongHair, Bald, Cap, PoliceCap, Helmet, Beanie, Bandana, HeroMask }

/// <summary>What one person model wears and how it is built: colours carry the identity.</summary>
public sealed class Outfit
{
    public Color skin = new(0.87f, 0.69f, 0.55f);
    public Color hair = new(0.22f, 0.15f, 0.1f);
    public Color top = new(0.3f, 0.45f, 0.7f);
    /// <summary>Sleeve colour when it differs from the top (jackets over shirts).</summary>
    public Color? sleeves;
    public bool longSleeves;
    public Color trousers = new(0.2f, 0.22f, 0.3f);
    public bool shorts;
    public Color shoes = new(0.12f, 0.1f, 0.1f);
    public Color? gloves;
    public Color? belt;
    public Color? boots;
    public Headwear headwear = Headwear.Hair;
    public Color headwearColour = new(0.1f, 0.1f, 0.1f);
    /// <summary>A chest emblem (the hero), a badge (police) or a chain (gangs).</summary>
    public Color? emblem;
    public bool emblemIsBadge;
    public Color? vest;
    public Color? cape;
    public Color? capeLining;
    public Color eyes = new(0.08f, 0.08f, 0.1f);
}

/// <summary>How to build one person model: who it is, its body, what it wears and whose clips it plays.</summary>
public sealed class PersonRecipe
{
    public required string name;
    public required Faction faction;
    public required HumanoidProportions body;
    public required Outfit outfit;
    /// <summary>The body class whose clips the model plays (models of one build share them).</summary>
    public required string build;
}
