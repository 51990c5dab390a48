using System.Numerics;
using Cityborne.Content.People.Animations;
using Cityborne.Content.Player;
using Cityborne.Engine;
using Game.Character;
using Game.Character.CharacterController;
using Game.GlobalComponent;
using Game.Vehicle;

namespace Cityborne.Content.Vehicles;

/// <summary>
/// The hero as a transforming robot: his character with a transformer on it, the model that plays the change
/// (panels folding from a standing figure into a car's shape), the box that grows to the car's size, and the
/// car he becomes. <see cref="Become"/> switches the player to it.
/// </summary>
public static class RobotHero
{
    public const string TemplateName = "RobotHero";
    public const float ChangeSeconds = 3.54f;
    public static readonly Vector3 CarOffset = new(0f, 0f, 0.4f);
    public static readonly CarModel Car = CarModels.Coupe with { Name = VehicleList.Sparkline, Paint = new Color(0.95f, 0.75f, 0.1f), Health = 8000f };
    public static readonly Color Armour = new(0.95f, 0.75f, 0.1f), Joints = new(0.2f, 0.22f, 0.25f);

    private sealed record TemplateSet(GameObject Robot, GameObject CarTemplate);

    private static TemplateSet Set => EngineHost.Current.GetService(static _ => Make());

    public static GameObject Template => Set.Robot;
    public static GameObject CarTemplate => Set.CarTemplate;

    /// <summary>The player becomes the robot where he stands.</summary>
    public static Game.Character.CharacterController.Player? Become()
    {
        var manager = PlayerManager.Instance;
        if (manager == null) return null;
        // He keeps the camera the hero had.
        if (Template.GetComponent<PlayerSetuperHelper>() is { } helper && CameraManager.Instance?.ActivateModeOnStart is { } mode) helper.CameraModeType = mode.Type;
        manager.SwitchPlayer(Template);
        return manager.Player;
    }

    private static TemplateSet Make()
    {
        var carTemplate = CarBody.Build<DrivableCarForTransformer>(Car, VehicleParts.Current);
        carTemplate.name = "RobotCar";
        var t = PlayerContent.BuildTemplate(TemplateName);
        var player = t.GetComponent<Game.Character.CharacterController.Player>()!;
        player.IsTransformer = true;
        var transformer = Equip(t, t.transform.Find(PlayerBuilder.ModelName)?.gameObject, carTemplate);
        transformer.isPlayer = true;
        // The camera passes through the growing box as through the hero himself.
        transformer.transformationCollider!.gameObject.tag = GameTags.Player;
        return new TemplateSet(t, carTemplate);
    }

    /// <summary>
    /// A transformer on a standing figure: its model, the change model, the box that grows to the car's size and
    /// the car it becomes. The hero and the robots of the traffic change alike.
    /// </summary>
    public static Transformer Equip(GameObject figure, GameObject? model, GameObject carTemplate)
    {
        var transformer = figure.AddComponent<Transformer>();
        transformer.robotModel = model;
        transformer.transformationModel = ChangeModel(figure);
        transformer.carPrefab = carTemplate;
        transformer.carOffset = CarOffset;
        transformer.timeToTransformation = ChangeSeconds;
        transformer.SpaceCheckMask = GameLayers.Mask(GameLayers.Terrain, GameLayers.SimpleStaticObject, GameLayers.ComplexStaticObject, GameLayers.BigDynamic, GameLayers.SmallDynamic);
        var box = CarBody.Child(figure, "TransformationBox", Vector3.Zero);
        box.layer = GameLayers.BigDynamic;
        var collider = box.AddComponent<BoxCollider>();
        // Lifted off the ground so the pavement never blocks it.
        collider.center = new Vector3(0f, Car.Height * 0.5f + 0.25f, CarOffset.Z);
        collider.size = new Vector3(Car.Width, Car.Height - 0.3f, Car.Length);
        transformer.transformationCollider = collider;
        return transformer;
    }

    /// <summary>Armour panels that stand as a figure at the clip's end and lie as a car at its start.</summary>
    private static GameObject ChangeModel(GameObject robot)
    {
        var m = CarBody.Child(robot, "TransformationModel", Vector3.Zero);
        var armour = CarBody.Lit(Armour, "RobotArmour");
        var joints = CarBody.Lit(Joints, "RobotJoints");
        var clip = new AnimationClip("Transformation");
        float l = Car.Length, w = Car.Width, end = ChangeSeconds;
        // name, car place/size, robot place/size
        (string name, Vector3 carAt, Vector3 carSize, Vector3 robotAt, Vector3 robotSize, Material mat)[] panels =
        [
            ("Hood", new(0f, 0.7f, l * 0.32f), new(w, 0.3f, l * 0.35f), new(0f, 1.35f, 0.12f), new(0.7f, 0.6f, 0.3f), armour),
            ("Roof", new(0f, 1.1f, -0.2f), new(w * 0.85f, 0.3f, l * 0.4f), new(0f, 1.85f, 0f), new(0.32f, 0.34f, 0.32f), armour),
            ("Trunk", new(0f, 0.7f, -l * 0.35f), new(w, 0.35f, l * 0.3f), new(0f, 0.95f, -0.1f), new(0.55f, 0.35f, 0.3f), armour),
            ("DoorLeft", new(-w * 0.45f, 0.6f, 0f), new(0.1f, 0.5f, l * 0.4f), new(-0.45f, 1.2f, 0f), new(0.18f, 0.8f, 0.2f), armour),
            ("DoorRight", new(w * 0.45f, 0.6f, 0f), new(0.1f, 0.5f, l * 0.4f), new(0.45f, 1.2f, 0f), new(0.18f, 0.8f, 0.2f), armour),
            ("Chassis", new(0f, 0.4f, 0f), new(w * 0.9f, 0.2f, l * 0.9f), new(0f, 0.45f, 0f), new(0.5f, 0.9f, 0.25f), joints),
        ];
        float[] times = [0f, end];
        foreach (var p in panels)
        {
            CarBody.Box(m, p.name, p.robotAt, p.robotSize, p.mat);
            clip.SetBoneKeys(p.name, times, [p.carAt, p.robotAt], null);
            clip.SetCurve(p.name, "localScale.x", AnimationCurve.Linear(0f, p.carSize.X, end, p.robotSize.X));
            clip.SetCurve(p.name, "localScale.y", AnimationCurve.Linear(0f, p.carSize.Y, end, p.robotSize.Y));
            clip.SetCurve(p.name, "localScale.z", AnimationCurve.Linear(0f, p.carSize.Z, end, p.robotSize.Z));
        }
        var controller = new AnimatorController("Transformation");
        controller.AddParameter(Transformer.TransformatingParam, AnimatorControllerParameterType.Bool);
        controller.AddParameter(Transformer.SpeedParam, AnimatorControllerParameterType.Float).defaultFloat = 1f;
        var sm = controller.AddLayer("Base Layer").stateMachine;
        var idle = ControllerKit.State(sm, "Idle", null);
        sm.defaultState = idle;
        var change = ControllerKit.State(sm, "Transformating", clip);
        change.speedParameter = Transformer.SpeedParam;
        change.speedParameterActive = true;
        ControllerKit.If(ControllerKit.To(idle, change, 0f), Transformer.TransformatingParam);
        ControllerKit.IfNot(ControllerKit.To(change, idle, 0f), Transformer.TransformatingParam);
        var animator = m.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        m.SetActive(false);
        return m;
    }
}
