using Game.GlobalComponent;
using Cityborne.Content.People.Models;
using Cityborne.Engine;

namespace Cityborne.Content.People;

/// <summary>
/// The "&lt;model&gt;_Ragdoll" templates: the model's body with its limb meshes, bodies, colliders and
/// joints on the bones, every transform on the small-dynamic layer, and a disabled animator with the
/// get-up controller for waking up.
/// </summary>
public static class Ragdolls
{
    public const string Suffix = "_Ragdoll";
    /// <summary>One mass for every person: the game's hit and explosion forces are tuned to it.</summary>
    public const float Mass = 70f;

    public static string TemplateName(PersonRecipe recipe) => recipe.name + Suffix;

    public static GameObject Build(PersonRecipe recipe)
    {
        var go = PersonBuilder.Build(recipe, PeopleContent.GetUpController(recipe));
        go.name = TemplateName(recipe);
        var anim = go.GetComponent<Animator>()!;
        // Physics owns the pose until something wakes the body up.
        anim.enabled = false;
        RagdollPhysicsAdapter.Build(go.transform, Bones(go.transform, anim.avatar!), Mass);
        SetLayer(go.transform, GameLayers.SmallDynamic);
        return go;
    }

    /// <summary>The bone of every humanoid role the avatar maps under root.</summary>
    public static Dictionary<HumanBodyBones, Transform> Bones(Transform root, Avatar avatar)
    {
        var bones = new Dictionary<HumanBodyBones, Transform>();
        foreach (var role in avatar.bonePaths.Keys)
            if (avatar.Resolve(root, role) is { } t) bones[role] = t;
        return bones;
    }

    private static void SetLayer(Transform t, int layer)
    {
        t.gameObject.layer = layer;
        for (int i = 0; i < t.childCount; i++) SetLayer(t.GetChild(i), layer);
    }
}
