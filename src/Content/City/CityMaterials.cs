using Cityborne.Engine;

namespace Cityborne.Content.City;

/// <summary>
/// The few materials the whole city draws with. Everything merely coloured shares <see cref="Plain"/>
/// (the colour rides in the vertex colours), so props and scenery batch and instance together.
/// </summary>
public sealed class CityMaterials
{
    public readonly Material Asphalt, Sidewalk, Plaza, Grass, Roof, Plain, Glow, Shops, Water, RiverBed;
    public readonly Material[] Facades;

    public CityMaterials()
    {
        var t = textures.Value;
        Asphalt = ContentLook.Textured(t.Asphalt, "Asphalt");
        Sidewalk = ContentLook.Textured(t.Sidewalk, "Sidewalk");
        Plaza = ContentLook.Textured(t.Plaza, "Plaza");
        Grass = ContentLook.Textured(t.Grass, "Grass");
        Roof = ContentLook.Textured(t.Roof, "Roof");
        Plain = ContentLook.Lit(Color.white, "Plain");
        Glow = ContentLook.Unlit(Color.white, "Glow");
        Shops = ContentLook.Textured(t.Shops, "Shops");
        Water = new Material(Shader.transparent) { color = new Color(0.2f, 0.55f, 0.6f, 0.72f), name = "Water" };
        RiverBed = ContentLook.Lit(new Color(0.08f, 0.25f, 0.3f), "River bed");
        Facades = new Material[CityGenerator.FamilyCount];
        for (int i = 0; i < Facades.Length; i++) Facades[i] = ContentLook.Textured(t.Facades[i], $"Facade {i}");
    }

    private sealed record Textures(Texture2D Asphalt, Texture2D Sidewalk, Texture2D Plaza, Texture2D Grass, Texture2D Roof, Texture2D Shops, Texture2D[] Facades);

    // The pictures are the same for every city and nothing draws on them afterwards, so they are drawn
    // once per process (most of a city's build time); the materials stay per city, since fades change those.
    private static readonly Lazy<Textures> textures = new(() => new Textures(
        ContentLook.GroundTexture(new Color(0.25f, 0.25f, 0.27f), 0, 0.06f, 1, "asphalt"),
        ContentLook.GroundTexture(new Color(0.76f, 0.73f, 0.68f), 4, 0.04f, 2, "pavers"),
        ContentLook.GroundTexture(new Color(0.82f, 0.76f, 0.66f), 2, 0.05f, 3, "plaza"),
        ContentLook.GroundTexture(new Color(0.36f, 0.62f, 0.28f), 0, 0.12f, 4, "grass"),
        ContentLook.GroundTexture(new Color(0.5f, 0.5f, 0.5f), 0, 0.1f, 5, "roof"),
        ContentLook.ShopTexture(),
        Enumerable.Range(0, CityGenerator.FamilyCount)
            .Select(i => ContentLook.FacadeTexture(ContentLook.Facades[i], !CityGenerator.IsMasonry(i), i)).ToArray()));
}
