/*
 * Bursts a prop into seven splinters when its health runs out. HitEntity.OnHit lowers the health
 * and calls OnDie, which records the death through the base class, throws the pieces along the
 * last hit and destroys the prop. Each piece is a physics box that Dress gives its look, and it is
 * removed after PieceLife seconds.
 */
using System.Numerics;
using Cityborne.Engine;
using Game.GlobalComponent;

namespace Game.Character.CharacterController;

/// <summary>A loose prop that takes damage and, at none left, bursts into pieces that scatter and fade.</summary>
public sealed class BreakableProp : HitEntity
{
    public const int Pieces = 7;
    public const float PieceLife = 5f, PieceSpeed = 5f;
    public Color pieceColour = new(0.42f, 0.29f, 0.15f);

    protected override void Start() => Initialization(false);

    public override void OnDie()
    {
        // The base method has this check too, but its return would not stop the code below from
        // bursting the prop twice.
        if (Dead) return;
        base.OnDie();
        var centre = transform.position;
        float size = GetComponent<BoxCollider>()?.size.X ?? 0.8f;
        var material = new Material(Shader.standard) { color = pieceColour, name = "Splinters" };
        // Normalizing a zero vector gives NaN, so a hit without direction adds no push and the
        // pieces scatter evenly.
        var push = LastHitVector.LengthSquared() > 1e-6f ? Vector3.Normalize(LastHitVector) : Vector3.Zero;
        for (int i = 0; i < Pieces; i++)
        {
            var piece = new GameObject("Splinter") { layer = GameLayers.SmallDynamic };
            float a = i * MathF.Tau / Pieces;
            // Pieces stand about 51 degrees apart, and i % 3 varies their lift between 0.4, 0.7
            // and 1.
            var outward = new Vector3(MathF.Cos(a), 0.4f + 0.3f * (i % 3), MathF.Sin(a));
            piece.transform.SetPositionAndRotation(centre + outward * size * 0.3f, Quat.Euler(i * 37f, i * 71f, i * 13f));
            piece.AddComponent<BoxCollider>().size = new Vector3(size * 0.55f, size * 0.12f, size * 0.25f);
            var body = piece.AddComponent<Rigidbody>();
            body.mass = 1f;
            body.velocity = (Vector3.Normalize(outward) + push) * PieceSpeed;
            body.angularVelocity = outward * 6f;
            Dress(piece, material);
            Destroy(piece, PieceLife);
        }
        Destroy(gameObject);
    }

    private static void Dress(GameObject piece, Material material)
    {
        var look = GameObject.CreatePrimitive(PrimitiveType.Cube);
        look.name = "Visual";
        // Only the piece's own box collides; the look is the same box, drawn.
        foreach (var c in look.GetComponents<Collider>()) DestroyImmediate(c);
        look.transform.SetParent(piece.transform, false);
        // Reads the collider's size, so the box must be added and sized before Dress is called.
        look.transform.localScale = piece.GetComponent<BoxCollider>()!.size;
        look.GetComponent<MeshRenderer>()!.sharedMaterial = material;
    }
}
