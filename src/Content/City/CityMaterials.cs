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
        Asphalt = ContentLook.Textured(ContentLook.GroundTexture(new Color(0.25f, 0.25f, 0.27f), 0, 0.06f, 1, "asphalt"), "Asphalt");
        Sidewalk = ContentLook.Textured(ContentLook.GroundTexture(new Color(0.76f, 0.73f, 0.68f), 4, 0.04f, 2, "pavers"), "Sidewalk");
        Plaza = ContentLook.Textured(ContentLook.GroundTexture(new Color(0.82f, 0.76f, 0.66f), 2, 0.05f, 3, "plaza"), "Plaza");
        Grass = ContentLook.Textured(ContentLook.GroundTexture(new Color(0.36f, 0.62f, 0.28f), 0, 0.12f, 4, "grass"), "Grass");
        Roof = ContentLook.Textured(ContentLook.GroundTexture(new Color(0.5f, 0.5f, 0.5f), 0, 0.1f, 5, "roof"), "Roof");
        Plain = ContentLook.Lit(Color.white, "Plain");
        Glow = ContentLook.Unlit(Color.white, "Glow");
        Shops = ContentLook.Textured(ContentLook.ShopTexture(), "Shops");
        Water = new Material(Shader.transparent) { color = new Color(0.2f, 0.55f, 0.6f, 0.72f), name = "Water" };
        RiverBed = ContentLook.Lit(new Color(0.08f, 0.25f, 0.3f), "River bed");
        Facades = new Material[CityGenerator.FamilyCount];
        for (int i = 0; i < Facades.Length; i++)
            Facades[i] = ContentLook.Textured(ContentLook.FacadeTexture(ContentLook.Facades[i], !CityGenerator.IsMasonry(i), i), $"Facade {i}");
    }
}
