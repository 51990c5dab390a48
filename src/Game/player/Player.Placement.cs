using System.Numerics;
using Cityborne.Engine;

namespace Game.Character.CharacterController;

public partial class Player
{
    /// <summary>
    /// Puts the hero at a point at rest: body and transform together, and the anti-tunnelling guard told,
    /// so it does not pull him back along the jump.
    /// </summary>
    public void PlaceAt(Vector3 position, Quaternion rotation)
    {
        GetComponent<DontGoThroughThings>()?.SetPrevPostion(position);
        transform.SetPositionAndRotation(position, rotation);
        var body = GetComponent<Rigidbody>();
        if (body == null) return;
        body.position = position;
        body.velocity = Vector3.Zero;
    }
}
