using SirenCity.Platform;

namespace SirenCity.Game.Promo;

/// <summary>
/// The bridge to the host's device answers (<see cref="IDeviceBridge"/>): our installed games, the display density,
/// and short notices. Without a host bridge every operation gives its failure value: no packages, the engine's
/// density, no notice.
/// </summary>
public sealed class JarLoader : Component
{
    /// <summary>The host-side class the answers come from.</summary>
    public const string PluginClass = "com.zelt.PackageLister.PackageLister";

    public static bool LoggingEnabled { get => World.Own<Bridge>().LoggingEnabled; set => World.Own<Bridge>().LoggingEnabled = value; }
    public static bool ScriptReady { get => World.Own<Bridge>().ScriptReady; set => World.Own<Bridge>().ScriptReady = value; }
    /// <summary>The host's context the calls are made in; null until the bridge is reached.</summary>
    public static object? ActivityContext { get => World.Own<Bridge>().ActivityContext; set => World.Own<Bridge>().ActivityContext = value; }
    /// <summary>The host's bridge; null until it is reached.</summary>
    public static IDeviceBridge? JavaClass { get => World.Own<Bridge>().JavaClass; set => World.Own<Bridge>().JavaClass = value; }

    /// <summary>What a run's loader has reached of the host.</summary>
    sealed class Bridge
    {
        public bool LoggingEnabled;
        public bool ScriptReady;
        public object? ActivityContext;
        public IDeviceBridge? JavaClass;
    }

    public override void onCreate()
    {
        if (ScriptReady)
        {
            Destroy(Object);
            DebugLog("Destroyed duplicate JarLoader!");
            return;
        }
        ScriptReady = true;
    }

    /// <summary>Installed applications whose ids start with <paramref name="searchString"/>, each followed by ","; "" when none or unknown.</summary>
    public static string GetPackageList(string searchString)
    {
        GetInstance();
        DebugLog("Getting package list..");
        string result = "";
        if (JavaClass != null && ActivityContext != null)
        {
            DebugLog("About to get package list, here we go!");
            result = JavaClass.GetPackageList(searchString);
        }
        else
        {
            DebugLog("The Java class or ActivityContext wasn't ready when getting package list!");
        }

        DebugLog("Getting package list..");
        DebugLog(string.IsNullOrEmpty(result) ? "Output was null or empty!" : "Output: " + result);
        return result;
    }

    /// <summary>The display density in dots per inch.</summary>
    public static int GetDensity()
    {
        GetInstance();
        DebugLog("Getting display density..");
        if (JavaClass != null && ActivityContext != null) return JavaClass.GetDensity();
        DebugLog("Failed to get display density!");
        return Mathx.RoundHalfEven(World.HasCurrent ? World.Current.Context.Screen.Dpi : 96f);
    }

    /// <summary>Shows a short notice over the game.</summary>
    public static void DisplayToastMessage(string inString)
    {
        GetInstance();
        if (JavaClass == null)
        {
            DebugLog("The Java class wasn't ready when displaying a toast!");
            return;
        }
        JavaClass.DisplayToast(inString, 5);
        DebugLog("Toast has been popped!");
    }

    /// <summary>Removes the notice that is showing.</summary>
    public static void CancelToastMessage()
    {
        GetInstance();
        if (JavaClass == null)
        {
            DebugLog("The Java class wasn't ready when cancelling a toast!");
            return;
        }
        JavaClass.ForceEndToast();
        DebugLog("Toast has been cancelled!");
    }

    /// <summary>Makes sure a loader exists and reaches the host's bridge if it has not been reached yet.</summary>
    public static void GetInstance()
    {
        DebugLog("Running GetInstance..");
        if (!ScriptReady && World.HasCurrent)
        {
            var obj = new SceneObject("JarLoaderObj");
            obj.AddComponent<JarLoader>();
            World.Current.Add(obj);
            ScriptReady = true;
            DebugLog("JarLoader was created");
        }
        if (ActivityContext != null && JavaClass != null) return;
        var bridge = DeviceBridge.Current;
        if (bridge == null)
        {
            DebugLog("Failed to attach current thread to Java (Dalvik) VM");
            return;
        }
        ActivityContext = bridge;
        JavaClass = bridge;
    }

    /// <summary>Writes a message to the log only when <see cref="LoggingEnabled"/> is set.</summary>
    public static void DebugLog(string Message)
    {
        if (LoggingEnabled) Log.Info(Message);
    }
}
