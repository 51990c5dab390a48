namespace Cityborne.Engine;

// Placeholders the physics layer fills in; the scene graph only needs the names.
public abstract partial class Collider : Component { }

public partial class Collision { }
