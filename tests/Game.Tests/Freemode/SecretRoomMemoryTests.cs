/*
 * Plays one map twice to show that a found secret room is saved at once. The first run finds a
 * room and, while still open, has its data files copied; the second run boots from that copy, so
 * nothing written during shutdown can help it. Room triggers, pointer and run report are compared
 * in both runs.
 */
using CrumpleZone.Crash;
using CrumpleZone.Freemode.Maps;
using CrumpleZone.Freemode.Navigation;
using CrumpleZone.Freemode.Run;
using CrumpleZone.Tests.Core;

namespace CrumpleZone.Tests.Freemode;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>A secret room once found stays found: on disk the moment the car drives in, and the pointer of the next run leads only to the others.</summary>
[Collection("Engine")]
public sealed class SecretRoomMemoryTests
{
    /// <summary>
    /// The room value serves as an index into the triggers sorted by RoomNumber and, in the second
    /// run, as the expected RoomNumber itself.
    /// </summary>
    [Theory]
    [InlineData(MapScenes.NEWFREEMODE, 0)]
    [InlineData(MapScenes.FreemodeAccCity, 1)]
    public void A_found_room_is_kept_over_a_kill_and_the_next_pointer_leaves_it_out(string map, int room)
    {
        // Declared outside both runs, so the copy outlives the first run and its folder.
        using var copy = new TempDataFolder();
        int rooms;
        using (var run = new FreeRoamRunHost(map))
        {
            Engine.RunFrames(5);
            var triggers = GameObject.FindObjectsOfType<SecretRoomQuestTrigger>().OrderBy(t => t.RoomNumber).ToList();
            rooms = triggers.Count;
            Assert.True(rooms > room, $"{map} has {rooms} secret rooms");
            Assert.True(UiTestDriver.Click(FreeRoamHud.StartButtonName));
            Engine.RunFrames(30);
            var pointer = GameObject.FindObjectOfType<PointerManager>()!;
            // Before any find the pointer leads to all rooms; this is the base for the count of
            // one less below.
            Assert.Equal(rooms, pointer.RemainingTargets.Count);
            // Two of the car's colliders reach the room in one step: one find.
            foreach (var c in CarContainer.Instance!.currCar!.GetComponentsInChildren<Collider>().Where(c => !c.IsTrigger).Take(2)) triggers[room].OnTriggerEnter(c);
            Assert.True(triggers[room].Discovered);
            Assert.Equal(1, SecretRoomQuestTrigger.FoundThisRun);
            Assert.Equal(rooms - 1, pointer.RemainingTargets.Count);
            Assert.Equal(1, FreeRoamRun.Current!.Report().SecretRoomsFound);

            // The program is killed now: only what is on disk counts.
            foreach (var f in Directory.GetFiles(run.DataDir))
            {
                // The lock belongs to the run that is still open and is no part of the saved
                // progress.
                if (Path.GetFileName(f) == "settings.lock") continue;
                File.Copy(f, Path.Combine(copy.Path, Path.GetFileName(f)));
            }
        }
        using (var again = new FreeRoamRunHost(map, dataDir: copy.Path))
        {
            Engine.RunFrames(5);
            Assert.True(UiTestDriver.Click(FreeRoamHud.StartButtonName));
            Engine.RunFrames(30);
            var triggers = GameObject.FindObjectsOfType<SecretRoomQuestTrigger>().OrderBy(t => t.RoomNumber).ToList();
            // Exactly the one room comes back as found, so the save names the room and does not
            // merely count finds.
            Assert.Equal(new[] { room }, triggers.Where(t => t.Discovered).Select(t => t.RoomNumber));
            var pointer = GameObject.FindObjectOfType<PointerManager>()!;
            Assert.Equal(rooms - 1, pointer.RemainingTargets.Count);
            Assert.DoesNotContain(triggers[room], pointer.RemainingTargets);
            // The report counts finds of this run only: a room remembered from disk is discovered
            // but adds nothing.
            Assert.Equal(0, FreeRoamRun.Current!.Report().SecretRoomsFound);
            Assert.Equal(0, Engine.ExceptionCount);
        }
    }
}
