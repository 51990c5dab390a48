using Cityborne.Engine;

namespace Game.Character;

/// <summary>Replacing the visible model of a character, carrying over what its hands hold.</summary>
public static partial class PlayerSetuper
{
    public const string WeaponsPlaceholder = "WeaponsPlaceholder", HookPlaceholder = "HookPlaceholder", LeftWeaponsPlaceholder = "LeftWeaponsPlaceholder";
    public const string ReplacedSuffix = " (replaced)";

    /// <summary>
    /// A copy of the template where the old model stands, with the weapon and hook points moved to its
    /// hands; the motor shows it and the animator plays it. The old model is left to the caller.
    /// </summary>
    public static GameObject SwitchModel(PlayerSetuperHelper helper, GameObject template, Transform oldModel)
    {
        var oldBones = Avatar.FromHierarchy(oldModel);
        var oldRight = oldBones.Resolve(oldModel, HumanBodyBones.RightHand);
        var oldLeft = oldBones.Resolve(oldModel, HumanBodyBones.LeftHand);
        var points = new (Transform? point, bool right)[]
        {
            (oldRight?.Find(WeaponsPlaceholder), true), (oldRight?.Find(HookPlaceholder), true), (oldLeft?.Find(LeftWeaponsPlaceholder), false),
        };

        var model = EngineObject.Instantiate(template, oldModel.position, oldModel.rotation, oldModel.parent);
        // The clips and the avatar name the model's bones by its name under the character; the old one,
        // gone at the end of the frame, gives up the name so nothing finds its bones meanwhile.
        model.name = oldModel.gameObject.name;
        oldModel.gameObject.name += ReplacedSuffix;
        var newBones = Avatar.FromHierarchy(model.transform);
        var right = newBones.Resolve(model.transform, HumanBodyBones.RightHand);
        var left = newBones.Resolve(model.transform, HumanBodyBones.LeftHand);
        foreach (var (point, isRight) in points)
        {
            var hand = isRight ? right : left;
            if (point != null && hand != null) point.SetParent(hand, true);
        }
        DressMeshes(model);

        var motor = helper.AnimationController ?? helper.PlayerScript?.AnimController;
        if (motor != null)
        {
            motor.CharacterModel = model.transform;
            if (motor.GetComponent<Animator>() is { } animator)
            {
                // Its bones under the character, through the new model only.
                var avatar = new Avatar(model.name);
                foreach (var (bone, path) in newBones.bonePaths) avatar.SetBonePath(bone, model.name + "/" + path);
                animator.avatar = avatar;
                if (avatar.GetBonePath(HumanBodyBones.Hips) is { } pelvis) animator.rootMotionBone = pelvis;
                animator.Rebind();
            }
        }
        // A transforming character's robot form takes the new model once vehicles exist.
        return model;
    }

    /// <summary>A copy of the car-form template where the old one stands, hidden until the character transforms; the old one is destroyed.</summary>
    public static GameObject SwitchTransformationModel(PlayerSetuperHelper helper, GameObject template, Transform oldModel)
    {
        _ = helper; // the transformer that takes it comes with vehicles
        var model = EngineObject.Instantiate(template, oldModel.position, oldModel.rotation, oldModel.parent);
        DressMeshes(model);
        model.SetActive(false);
        EngineObject.Destroy(oldModel.gameObject);
        return model;
    }

    /// <summary>The character casts shadows but takes none on itself.</summary>
    private static void DressMeshes(GameObject model)
    {
        foreach (var r in model.GetComponentsInChildren<SkinnedMeshRenderer>(true))
        {
            r.shadowCastingMode = ShadowCastingMode.On;
            r.receiveShadows = false;
        }
    }
}
