namespace Cityborne.Engine.Tests.Rendering;

/// <summary>
/// Render settings, quality and the screen size are process-wide, and so is the state of the native window and
/// audio library: these tests take turns.
/// </summary>
[CollectionDefinition(Name)]
public sealed class RenderingCollection
{
    public const string Name = "Rendering statics";
}
