/*
 * Applies the game's layer setup to a fresh host and checks chosen pairs of layers against the
 * physics ignore table, along with two layer names. The host is made for each case and disposed
 * after it.
 */
using Game.GlobalComponent;
using Cityborne.Engine;

namespace Cityborne.Content.Tests.Layers;

public class GameLayersTests : IDisposable
{
    private readonly EngineHost host = new();
    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(GameLayers.Character, GameLayers.BigDynamic, true)]      // cars knock people down
    [InlineData(GameLayers.Water, GameLayers.Character, true)]           // water sensors
    [InlineData(GameLayers.AmbiantSound, GameLayers.Character, true)]    // ambient zones see the player
    [InlineData(GameLayers.AmbiantSound, GameLayers.BigDynamic, false)]
    [InlineData(GameLayers.TrafficPseudoObstacles, GameLayers.Character, false)]
    [InlineData(GameLayers.Terrain, GameLayers.ComplexStaticObject, false)] // statics never meet
    [InlineData(GameLayers.MiniMap, GameLayers.Default, false)]
    [InlineData(GameLayers.CollisionSensor, GameLayers.CollisionSensor, false)]
    public void Collision_matrix(int a, int b, bool meet)
    {
        GameLayers.Apply(host);
        // The table stores what is ignored, so a pair that should meet must read false. Both
        // orders are asked, since a caller may name the layers either way round.
        Assert.Equal(!meet, Physics.GetIgnoreLayerCollision(a, b));
        Assert.Equal(!meet, Physics.GetIgnoreLayerCollision(b, a));
        Assert.Equal(21, LayerMask.NameToLayer("MiniMap"));
        Assert.Equal(12, LayerMask.NameToLayer("SmallDynamic"));
    }
}
