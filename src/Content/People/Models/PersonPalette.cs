using System.Numerics;
using Cityborne.Engine;

namespace Cityborne.Content.People.Models;

/// <summary>The colour roles on a person's body: one texel each in the model's palette row.</summary>
public enum Paint
{
    Skin, SkinShade, Hair, Brows, Eyes,
    /// <summary>The chest and waist: the vest over the top when there is one.</summary>
    Jacket, Sleeve, Trousers, Belt, Hands, Shoes, Boots,
    Hat, HatShade, HatRim, CapBadge, Emblem, EmblemCore, Cape,
}

/// <summary>
/// One small texture holds every model's colours, a row per model and a column per
/// <see cref="Paint"/>. Body meshes carry texture coordinates into row 0; each body part's renderer
/// moves them to its model's row (<see cref="Renderer.textureScaleOffset"/>).
/// </summary>
public static class PersonPalette
{
    public const int Columns = 32, Rows = 64;
    private static readonly Dictionary<string, int> rows = new(StringComparer.Ordinal);
    private static Texture2D? texture;

    /// <summary>The palette (point-sampled, so every texel is one flat colour).</summary>
    public static Texture2D Texture
    {
        get
        {
            lock (rows) return texture ??= new Texture2D(Columns, Rows, "People palette") { filterMode = FilterMode.Point, wrapMode = TextureWrapMode.Clamp };
        }
    }

    /// <summary>Where a role's colour sits in row 0.</summary>
    public static Vector2 Uv(Paint p) => new(((int)p + 0.5f) / Columns, 0.5f / Rows);

    /// <summary>The texture offset that moves row 0 to a row.</summary>
    public static Vector4 RowOffset(int row) => new(1f, 1f, 0f, row / (float)Rows);

    /// <summary>The model's row, written with its outfit's colours (again on every build, so edits show).</summary>
    public static int Row(PersonRecipe recipe)
    {
        lock (rows)
        {
            if (!rows.TryGetValue(recipe.name, out int row))
            {
                if (rows.Count >= Rows) throw new InvalidOperationException($"the person palette holds {Rows} models");
                rows[recipe.name] = row = rows.Count;
            }
            var tex = Texture;
            var px = tex.RawPixels;
            foreach (Paint p in Enum.GetValues<Paint>())
                px[row * Columns + (int)p] = Colour(recipe.outfit, p);
            tex.Apply();
            return row;
        }
    }

    /// <summary>The colour an outfit gives a role.</summary>
    public static Color Colour(Outfit o, Paint p) => p switch
    {
        Paint.Skin => o.skin,
        Paint.SkinShade => PersonBuilder.Shade(o.skin, 0.95f),
        Paint.Hair => o.hair,
        Paint.Brows => PersonBuilder.Shade(o.hair, 0.8f),
        Paint.Eyes => o.headwear == Headwear.HeroMask ? Color.white : o.eyes,
        Paint.Jacket => o.vest ?? o.top,
        Paint.Sleeve => o.sleeves ?? o.top,
        Paint.Trousers => o.trousers,
        Paint.Belt => o.belt ?? PersonBuilder.Shade(o.trousers, 0.7f),
        Paint.Hands => o.gloves ?? o.skin,
        Paint.Shoes => o.boots ?? o.shoes,
        Paint.Boots => o.boots ?? o.shoes,
        Paint.Hat => o.headwearColour,
        Paint.HatShade => PersonBuilder.Shade(o.headwearColour, 0.8f),
        Paint.HatRim => PersonBuilder.Shade(o.headwearColour, 0.85f),
        Paint.CapBadge => new Color(0.9f, 0.78f, 0.3f),
        Paint.Emblem => o.emblem ?? Color.white,
        Paint.EmblemCore => o.capeLining ?? Color.white,
        Paint.Cape => o.cape ?? o.top,
        _ => Color.white,
    };
}
