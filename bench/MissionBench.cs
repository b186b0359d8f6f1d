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
        Ui.Press("Accept");
        Ui.Press("SireOnOff");
        Input.Virtual.Keys[(int)Key.W] = true;
        for (int i = 0; i < 180; i++) world.Step(Frame); // warm up while driving

        const int frames = 1200;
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
        Console.WriteLine(JsonSerializer.Serialize(new
        {
            bench = "play.mission.traffic25",
            frames,
            missionRunning = GameManager.mission_continue,
            countdown = SirenCity.Game.Timer.instance?.CountDown ?? -1,
            traffic = world.Context.Get<GameStatus>().TrafficVehicles,
            msP50 = Math.Round(ms[frames / 2], 4),
            msP99 = Math.Round(ms[frames * 99 / 100], 4),
            bytesPerFrame = bytes / frames,
        }));
        world.Close();
    }
}
