using System.Diagnostics;
using System.Text.Json;
using SirenCity.Game;
using SirenCity.Game.Scene;
using SirenCity.Platform;

namespace SirenCity.Bench;

/// <summary>
/// A full headless play frame during a mission: the city, the 25 vehicles of play, the countdown ticking, the
/// minimap's route, the sirens on, the ambulance driving. Frame time (median, 99th percentile) and bytes allocated
/// per frame on the loop's thread. One JSON line.
/// </summary>
public static class MissionBench
{
    const double Frame = 1.0 / 60.0;

    public static void Run(string[] args)
    {
        Log.Quiet = true;
        var world = World.Create();
        GameSettings.Use(GameSettings.Defaults());
        DriveIntoMission(world);
        const int frames = 1200;
        var (ms, bytes) = TimeFrames(world, frames);
        Console.WriteLine(JsonSerializer.Serialize(new
        {
            bench = "play.mission.traffic25",
            frames,
            missionRunning = GameManager.mission_continue,
            countdown = SirenCity.Game.Timer.instance?.CountDown ?? -1,
            traffic = world.Context.Get<GameStatus>().TrafficVehicles,
            msP50 = Math.Round(ms[frames / 2], 4),
            msP99 = Math.Round(ms[frames * 99 / 100], 4),
            bytesPerFrame = bytes,
        }));
        world.Close();
    }

    /// <summary>
    /// The play scene from the title to a mission under way: play started, the call taken, the siren on, the
    /// ambulance driving and warmed up. <paramref name="beforeAccept"/> runs while the call is offered.
    /// </summary>
    internal static void DriveIntoMission(World world, Action? beforeAccept = null)
    {
        SceneManager.Register(GameManager.PlaySceneName, w => PlayScene.Build(w, 1));
        SceneManager.LoadSceneNow(world, GameManager.PlaySceneName);
        world.Step(Frame);
        Ui.Press("PlayGame");
        world.Step(Frame);
        Ui.Press("Play");
        for (int i = 0; i < 150; i++) world.Step(Frame);

        var gm = GameManager.Instance!;
        gm.timer_value = GameManager.SecondsBetweenCalls - 2;
        for (int i = 0; i < 180 && !gm.mission_Call_Object.ActiveSelf; i++) world.Step(Frame);
        beforeAccept?.Invoke();
        Ui.Press("Accept");
        Ui.Press("SireOnOff");
        Input.Virtual.Keys[(int)Key.W] = true;
        for (int i = 0; i < 180; i++) world.Step(Frame); // warm up while driving
    }

    /// <summary>Steps <paramref name="frames"/> frames: their times sorted (ms) and the bytes allocated per frame on this thread.</summary>
    internal static (double[] Ms, long BytesPerFrame) TimeFrames(World world, int frames)
    {
        var ms = new double[frames];
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var one = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            one.Restart();
            world.Step(Frame);
            ms[i] = one.Elapsed.TotalMilliseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        Input.Virtual.Keys[(int)Key.W] = false;
        Array.Sort(ms);
        return (ms, bytes / frames);
    }
}
