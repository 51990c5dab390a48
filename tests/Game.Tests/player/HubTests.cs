/*
 * Checks the hub that offers vehicles to the player, switches the get-in and get-out buttons and
 * teleports him. HubFixture builds a player at the origin with the hub, its manager and two hidden
 * buttons. Its vehicles stand on the x axis, so their x is their distance. Tests hand vehicles to
 * the hub and either call the choice directly or let time pass for the hub's own timed routines.
 * Which button is visible depends on shared state such as inVehicle, the time since leaving a
 * vehicle and the motor's get-out animation, so the order of these settings matters.
 */
using System.Numerics;
using Cityborne.Engine;
using Game.Character;
using Game.Character.CharacterController;
using Game.Vehicle;

namespace Cityborne.Game.Tests.player;

/// <summary>A vehicle whose enterability the test sets.</summary>
public sealed class TestVehicle : DrivableVehicle
{
    public bool Enterable = true;
    public VehicleType Kind = VehicleType.Car;
    public override bool IsAbleToEnter() => Enterable;
    public override VehicleType GetVehicleType() => Kind;
}

/// <summary>A hub with a plain player at the origin and both vehicle buttons.</summary>
public sealed class HubFixture : IDisposable
{
    public const float Dt = 0.02f;
    public readonly EngineHost host = new() { RethrowExceptions = true };
    public readonly PlayerInteractionsManager hub;
    public readonly PlayerManager manager;
    public readonly Player player;
    public readonly GameObject getIn, getOut;

    public HubFixture()
    {
        manager = new GameObject("PlayerManager").AddComponent<PlayerManager>();
        hub = new GameObject("Hub").AddComponent<PlayerInteractionsManager>();
        player = new GameObject("Player").AddComponent<Player>();
        // The player has to be known to the manager before a test uses the hub.
        manager.SetDefualtPlayer(player);
        getIn = new GameObject("GetInButton");
        // The get-in button alone carries an image, because its sprite changes with the kind of
        // vehicle.
        getIn.AddComponent<Image>();
        getOut = new GameObject("GetOutButton");
        // Both buttons start hidden, so a visible one was switched on by the hub or by the test.
        getIn.SetActive(false);
        getOut.SetActive(false);
        hub.GetInVehicleButton = getIn;
        hub.GetOutVehicleButton = getOut;
    }

    public TestVehicle Vehicle(string name, float x, bool enterable = true, VehicleType kind = VehicleType.Car)
    {
        var v = new GameObject(name).AddComponent<TestVehicle>();
        v.transform.position = new Vector3(x, 0f, 0f);
        v.Enterable = enterable;
        v.Kind = kind;
        return v;
    }

    /// <summary>His motor in the get-out animation, as the hub reads it.</summary>
    public AnimationController GettingOut()
    {
        var motor = player.gameObject.AddComponent<AnimationController>();
        motor.InicializeWithoutDestroyChildAnimator();
        manager.AnimationController = motor;
        // From here on the motor reports that he is getting in or out, and it stays so until
        // ExitAnimEnd is called.
        motor.ExitAnimStart();
        return motor;
    }

    /// <summary>
    /// Rounding gives whole steps, for example 0.26 / 0.02 = 13. Cutting off the fraction could
    /// lose a step when the division ends just below a whole number.
    /// </summary>
    public void Run(float seconds) => host.Run((int)MathF.Round(seconds / Dt), Dt);

    public void Dispose() => host.Dispose();
}

public class HubTests
{
    /// <summary>
    /// Candidates are distances, and an x marks a vehicle that cannot be entered. A distance of 3.0
    /// is already too far and is dropped from the list, while 2.99 stays. In "1,2" B is farther
    /// than A, so A is taken. In "2x,2.5" A is closed and B is farther than A, so nothing is chosen
    /// but both stay listed. A null for the button means that the choice leaves it as it was.
    /// </summary>
    [Theory]
    [InlineData("3.0", "", "", false)]
    [InlineData("2.99", "A", "A", true)]
    [InlineData("2,1", "B", "AB", true)]
    [InlineData("1,2", "A", "AB", true)]
    [InlineData("2x,2.5", "", "AB", null)]
    [InlineData("1,3.5", "A", "A", true)]
    [InlineData("1x", "", "A", null)]
    [InlineData("2.5,2.5,1", "C", "ABC", true)]
    public void The_get_in_vehicle_is_the_last_near_enterable_candidate_not_farther_than_the_first(
        string candidates, string chosen, string left, bool? getInShown)
    {
        using var f = new HubFixture();
        // The button starts visible here, or hiding it and leaving it alone would look the same.
        f.getIn.SetActive(true);
        var names = "ABC";
        var vehicles = candidates.Split(',').Select((c, i) =>
            f.Vehicle(names[i].ToString(), float.Parse(c.TrimEnd('x'), System.Globalization.CultureInfo.InvariantCulture), !c.EndsWith('x'))).ToList();
        foreach (var v in vehicles) f.hub.NewNearestVehicle(v);
        // The first vehicle is reported twice and must still be listed once, as the expected names
        // show.
        f.hub.NewNearestVehicle(vehicles[0]);

        f.hub.ChooseNearestVehicle();

        Assert.Equal(chosen, f.hub.LastDrivableVehicle?.name ?? "");
        Assert.Equal(left, string.Concat(f.hub.NearestVehicles.Select(v => v.name)));
        Assert.Equal(getInShown ?? true, f.getIn.activeSelf);
        Assert.False(f.getOut.activeSelf);
    }

    [Fact]
    public void The_choice_runs_every_tenth_of_a_second_on_foot_and_shows_the_kinds_sprite()
    {
        using var f = new HubFixture();
        var bike = Sprite.Create(Texture2D.white, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f));
        f.hub.GetInSprites.Motorbike = bike;
        f.hub.NewNearestVehicle(f.Vehicle("Bike", 1f, kind: VehicleType.Motorbike));
        // The test never calls the choice itself, so the button can only appear through the hub's
        // own timer.
        f.Run(0.1f);
        Assert.True(f.getIn.activeSelf);
        Assert.Same(bike, f.getIn.GetComponent<Image>()!.sprite);

        f.hub.inVehicle = true;
        // On foot an empty list would hide the button. It stays visible below, which shows that
        // the choice does not run while he drives.
        f.hub.ClearNearestVehicle();
        f.Run(0.3f);
        Assert.True(f.getIn.activeSelf);
    }

    [Fact]
    public void No_vehicle_is_offered_while_a_massacre_runs_the_weapon_reloads_or_the_player_walks_to_a_car()
    {
        using var f = new HubFixture();
        var a = f.Vehicle("A", 1f);
        f.hub.NewNearestVehicle(a);
        f.hub.MassacreTaskActive = () => true;
        f.hub.ChooseNearestVehicle();
        Assert.False(f.getIn.activeSelf);
        Assert.False(f.hub.InteractionsAllowed);

        // One obstacle is taken away before the next is set, so each refusal has a single reason.
        f.hub.MassacreTaskActive = null;
        f.manager.WeaponRecharging = () => true;
        f.hub.ChooseNearestVehicle();
        Assert.False(f.getIn.activeSelf);

        f.manager.WeaponRecharging = null;
        f.hub.ChooseNearestVehicle();
        Assert.Same(a, f.hub.LastDrivableVehicle);
        f.player.MoveToCar = true;
        // At 0.5 this vehicle would beat A in any normal choice. A remains because he is already
        // walking to his car.
        f.hub.NewNearestVehicle(f.Vehicle("B", 0.5f));
        f.hub.ChooseNearestVehicle();
        Assert.Same(a, f.hub.LastDrivableVehicle);
    }

    [Fact]
    public void After_leaving_a_vehicle_the_buttons_change_only_five_seconds_later_while_he_is_still_getting_out()
    {
        using var f = new HubFixture();
        var motor = f.GettingOut();
        f.getOut.SetActive(true);
        // Marking the exit starts the five seconds during which the buttons are held.
        f.hub.MarkLeftVehicle();
        f.hub.NewNearestVehicle(f.Vehicle("A", 1f));
        // The runs of 4.9 s and 0.2 s stand on either side of the five seconds.
        f.Run(4.9f);
        Assert.False(f.getIn.activeSelf);
        Assert.True(f.getOut.activeSelf);
        f.Run(0.2f);
        Assert.True(f.getIn.activeSelf);
        Assert.False(f.getOut.activeSelf);
        Assert.False(f.hub.OutFromCar);
        // The animation is still going, so it was the time limit that released the buttons.
        Assert.True(motor.IsGettingInOrOut);
    }

    [Fact]
    public void Once_he_stands_after_leaving_a_vehicle_the_next_choice_shows_the_get_in_button_at_once()
    {
        using var f = new HubFixture();
        var motor = f.GettingOut();
        f.getOut.SetActive(true);
        f.hub.MarkLeftVehicle();
        // The delayed form of the switch is asked for, so the get-in button stays hidden for now
        // although it was requested.
        f.hub.SwitchInOutVehicleButtons(true, false, true);
        f.hub.NewNearestVehicle(f.Vehicle("A", 1f));
        f.Run(1f);
        Assert.False(f.getIn.activeSelf);
        // The end of the animation lifts the hold early, about one second after the exit instead
        // of five.
        motor.ExitAnimEnd();
        f.Run(0.2f);
        Assert.True(f.getIn.activeSelf);
        Assert.False(f.getOut.activeSelf);
        Assert.False(f.hub.OutFromCar);
        // The get-out's own delayed routines end later and change nothing.
        f.Run(5f);
        Assert.True(f.getIn.activeSelf);
        Assert.False(f.getOut.activeSelf);
    }

    [Fact]
    public void A_transforming_player_never_changes_the_buttons_and_missing_buttons_only_warn()
    {
        using var f = new HubFixture();
        f.player.IsTransformer = true;
        // Both buttons are asked for, and both must stay as they were.
        f.hub.SwitchInOutVehicleButtons(true, true);
        Assert.False(f.getIn.activeSelf || f.getOut.activeSelf);

        f.player.IsTransformer = false;
        f.hub.GetOutVehicleButton = null;
        var logs = new CaptureLogSink();
        // The log is captured on this thread for this one call. With one button missing the other
        // is left alone too, as the last check shows.
        using (Debug.CaptureOnThisThread(logs)) f.hub.SwitchInOutVehicleButtons(true, false);
        Assert.Contains(logs.Entries, e => e.Message == PlayerInteractionsManager.MissingButtonsWarning);
        Assert.False(f.getIn.activeSelf);
    }

    [Fact]
    public void Of_two_teleports_only_the_second_is_applied_and_a_driving_player_moves_once_out()
    {
        using var f = new HubFixture();
        Assert.True(f.hub.TeleportPlayerToPosition(new Vector3(5f, 0f, 0f)));
        var turn = Quat.Euler(0f, 90f, 0f);
        // No step lies between the two requests. Both are accepted, but the later one takes the
        // place of the earlier before it can move him.
        Assert.True(f.hub.TeleportPlayerToPosition(new Vector3(9f, 1f, 2f), turn));
        f.Run(0.02f);
        Assert.Equal(new Vector3(9f, 1f, 2f), f.player.transform.position);
        Assert.Equal(turn, f.player.transform.rotation, new ApproxQuaternion(1e-4f));

        f.hub.inVehicle = true;
        var target = new GameObject("Target").transform;
        target.position = new Vector3(-3f, 0f, 7f);
        f.hub.TeleportPlayerToPosition(target);
        // The request was taken while he drives, and a whole second passes without any move.
        f.Run(1f);
        Assert.Equal(new Vector3(9f, 1f, 2f), f.player.transform.position);
        f.hub.inVehicle = false;
        // Thirteen steps are enough for the waiting teleport to notice that he is out and to carry
        // him there.
        f.Run(0.26f);
        Assert.Equal(target.position, f.player.transform.position);
        Assert.True(f.player.gameObject.activeSelf);
    }

    [Fact]
    public void Without_a_player_a_teleport_is_refused()
    {
        using var host = new EngineHost { RethrowExceptions = true };
        var hub = new GameObject("Hub").AddComponent<PlayerInteractionsManager>();
        // The refusal is told by the return value, with no exception thrown.
        Assert.False(hub.TeleportPlayerToPosition(Vector3.One));
        Assert.False(PlayerInteractionsManager.HasInstance && hub.Player != null);
    }
}

/// <summary>
/// A quaternion and its negative describe the same rotation, so the absolute dot product is
/// compared. It is 1 for equal rotations and falls as they differ.
/// </summary>
internal sealed class ApproxQuaternion(float tolerance) : IEqualityComparer<Quaternion>
{
    public bool Equals(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) >= 1f - tolerance;
    public int GetHashCode(Quaternion q) => 0;
}
