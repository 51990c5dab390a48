/*
 * Checks doors that open for the player, and the room door built on them, by moving a hero and a
 * car through a real trigger box. The fixture wraps a player fixture, registers its player with
 * the player manager and counts the door's open and close events. Tests set up a door, move
 * bodies, run the simulation so that the trigger notices them, and then read the door's state.
 * Nothing animates here, so the tests set the fully open and fully closed flags themselves.
 */
using System.Numerics;
using Cityborne.Engine;
using Cityborne.Game.Tests.player;
using Game.Character;
using Game.GlobalComponent;

namespace Cityborne.Game.Tests.world;

public sealed class DoorFixture : IDisposable
{
    /// <summary>
    /// Away lies 12 m from the door, well outside its trigger, which reaches 2 m from DoorAt along
    /// X and Z.
    /// </summary>
    public static readonly Vector3 DoorAt = new(0f, 0f, 12f), Away = new(0f, 0f, 0f);
    public readonly PlayerFixture f = new(Away);
    public int opened, closed;

    public DoorFixture()
    {
        new GameObject("PlayerManager").AddComponent<PlayerManager>().Player = f.player;
    }

    /// <summary>
    /// Builds a door of the requested type with its trigger already in place and hooks both
    /// counters to it. The box is centred 1.5 m up, so its 3 m height starts at the ground.
    /// </summary>
    public T Door<T>() where T : DoorOpenerOnlyPlayer
    {
        var go = new GameObject("Garage door");
        go.transform.position = DoorAt;
        var trigger = go.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(4f, 3f, 4f);
        trigger.center = new Vector3(0f, 1.5f, 0f);
        var door = go.AddComponent<T>();
        door.OnDoorOpen += () => opened++;
        door.OnDoorClose += () => closed++;
        return door;
    }

    /// <summary>
    /// The car is 1.8 m wide and centred in the doorway, so it ends 0.9 m from the middle. A hero
    /// placed 1.5 m to the side is therefore inside the trigger but clear of the car. Being
    /// kinematic, it stays where a test puts it.
    /// </summary>
    public GameObject Car()
    {
        var car = new GameObject("Car") { layer = GameLayers.BigDynamic };
        car.transform.position = DoorAt + new Vector3(0f, 0.8f, 0f);
        car.AddComponent<BoxCollider>().size = new Vector3(1.8f, 1.2f, 1.5f);
        car.AddComponent<Rigidbody>().isKinematic = true;
        return car;
    }

    /// <summary>
    /// Moving the transform alone tells the door nothing; the 0.2 s run lets physics report the
    /// hero entering or leaving the trigger.
    /// </summary>
    public void HeroTo(Vector3 at)
    {
        f.player.transform.position = at;
        f.Run(0.2f);
    }

    public void Dispose() => f.Dispose();
}

public class DoorTests
{
    [Fact]
    public void The_animation_flags_settle_the_state_once_and_an_open_call_on_an_open_door_sets_it_at_once()
    {
        using var d = new DoorFixture();
        var door = d.Door<DoorOpenerOnlyPlayer>();
        Assert.Equal(DoorState.Stopped, door.State);
        Assert.True(door.CanOpen && door.CanClose);

        door.Open();
        Assert.Equal(DoorState.Opening, door.State);
        door.SetFullOpen(true);
        // The flag is turned into a state, and the event raised, during the run rather than inside
        // SetFullOpen.
        d.f.Run(0.1f);
        Assert.Equal(DoorState.FullOpen, door.State);
        Assert.Equal(1, d.opened);
        Assert.False(door.CanOpen);

        // The fully open flag is still set, so this call must neither send the state back to
        // Opening nor raise the event a second time; the counter stays at 1.
        door.OpenDoor();
        d.f.Run(0.1f);
        Assert.Equal(DoorState.FullOpen, door.State);
        Assert.Equal(1, d.opened);

        door.SetFullOpen(false);
        door.Close();
        Assert.Equal(DoorState.Closing, door.State);
        door.SetFullClose(true);
        d.f.Run(0.1f);
        Assert.Equal((DoorState.FullClose, 1), (door.State, d.closed));
    }

    [Fact]
    public void A_car_in_the_doorway_keeps_the_door_as_it_is_until_the_player_comes_again_after_it_left()
    {
        using var d = new DoorFixture();
        var door = d.Door<DoorOpenerOnlyPlayer>();
        var car = d.Car();
        d.f.Run(0.1f);
        Assert.Single(door.DoorwayBodies);

        d.HeroTo(DoorFixture.DoorAt + new Vector3(1.5f, 0f, 0f));
        Assert.Equal(DoorState.Stopped, door.State);
        // The hero is still in the trigger when the car goes. An emptied doorway does not open the
        // door by itself; it takes a new entry, which is why the hero walks out and back in below.
        car.transform.position += new Vector3(0f, 0f, 30f);
        d.f.Run(0.2f);
        Assert.Empty(door.DoorwayBodies);
        Assert.Equal(DoorState.Stopped, door.State);

        d.HeroTo(DoorFixture.Away);
        d.HeroTo(DoorFixture.DoorAt + new Vector3(1.5f, 0f, 0f));
        Assert.Equal(DoorState.Opening, door.State);

        // Out while a car stands in the doorway: it stays open.
        car.transform.position = DoorFixture.DoorAt + new Vector3(0f, 0.8f, 0f);
        // The door now has both a car and the hero in its trigger. When the hero leaves, the car
        // blocks closing, and the state remains Opening because no flag has reported the door
        // fully open.
        d.f.Run(0.2f);
        d.HeroTo(DoorFixture.Away);
        Assert.Equal(DoorState.Opening, door.State);
    }

    [Fact]
    public void A_door_switched_off_forgets_the_cars_in_its_doorway()
    {
        using var d = new DoorFixture();
        var door = d.Door<DoorOpenerOnlyPlayer>();
        var car = d.Car();
        d.f.Run(0.1f);
        // The car moves away while the door is inactive, so the door gets no exit for it. A body
        // kept in the list would block the door for good.
        door.gameObject.SetActive(false);
        car.transform.position += new Vector3(0f, 0f, 30f);
        d.f.Run(0.2f);
        door.gameObject.SetActive(true);
        d.HeroTo(DoorFixture.DoorAt + new Vector3(1.5f, 0f, 0f));
        Assert.Empty(door.DoorwayBodies);
        Assert.Equal(DoorState.Opening, door.State);
    }

    [Fact]
    public void A_room_door_stays_shut_for_its_current_room_and_a_cut_short_entry_cutscene_still_enters()
    {
        using var d = new DoorFixture();
        var door = d.Door<RoomAnimatableDoor>();
        var room = new GameObject("Arena").AddComponent<ClosedRoom>();
        door.m_closedRoom = room;
        var cutscene = new GameObject("Entry").AddComponent<CutsceneManager>();
        // One step that never ends: the frame's time limit cuts the run short.
        cutscene.Scenes = [new CutsceneManager.Frame { Scenes = [new GameObject("Wait").AddComponent<Cutscene>()], Time = 0.5f }];
        door.m_EnterCutsceneManager = cutscene;
        int entered = 0;
        door.OnEnterEvent += () => entered++;

        // The current room is static state shared by all doors, so it is cleared again before the
        // hero arrives; otherwise CanOpen would stay false.
        ClosedRoom.Current = room;
        Assert.False(door.CanOpen);
        ClosedRoom.Current = null;

        d.HeroTo(DoorFixture.DoorAt + new Vector3(1.5f, 0f, 0f));
        Assert.Equal(DoorState.Opening, door.State);
        door.SetFullOpen(true);
        // Reaching the fully open state starts the entry cutscene. The following 0.6 s outlasts
        // its 0.5 s limit, and the forced end must still raise the enter event once and make the
        // room current.
        d.f.Run(0.1f);
        Assert.True(cutscene.Inited);
        d.f.Run(0.6f);
        Assert.False(cutscene.Inited);
        Assert.Equal(1, entered);
        Assert.Same(room, ClosedRoom.Current);
        Assert.False(door.CanOpen);

        door.PlayerExit(); // no exit cutscene: nothing happens
        Assert.Same(room, ClosedRoom.Current);
    }
}
