namespace SirenCity.Platform;

/// <summary>UI queries: rectangles on the screen, buttons by name, and the draw order of widgets.</summary>
public static class Ui
{
    /// <summary>Played for every click a button handles itself (the game sets its click sound here).</summary>
    public static Action<Button>? ClickHook { get => World.Instance<Action<Button>>(); set => World.SetInstance(value); }

    /// <summary>The widget's rectangle in screen pixels, y down.</summary>
    public static ScreenRect GetScreenRect(RectTransform rt)
    {
        rt.GetCanvasRect(out var min, out var size);
        var canvas = rt.Object.GetComponentInParent<Canvas>();
        float s = canvas?.Scale ?? 1f;
        float h = Screen.Current.Height;
        return new ScreenRect(min.X * s, h - (min.Y + size.Y) * s, size.X * s, size.Y * s);
    }

    /// <summary>The active button of that name (the first in draw order), or null.</summary>
    public static Button? FindButton(string name)
    {
        if (!World.HasCurrent) return null;
        var all = World.Current.All<Button>();
        for (int i = 0; i < all.Count; i++)
        {
            var b = all[i];
            if (b.Object.Name == name && b.IsActiveAndEnabled) return b;
        }
        return null;
    }

    /// <summary>Presses the active, interactable button of that name as a player's click would. False when there is none.</summary>
    public static bool Press(string name)
    {
        var b = FindButton(name);
        if (b == null || !b.Interactable) return false;
        b.Click();
        return true;
    }

    /// <summary>Widgets of every active canvas in draw order (back to front).</summary>
    public static void CollectDrawOrder(World world, List<SceneObject> result)
    {
        result.Clear();
        var canvases = world.All<Canvas>();
        SortedCanvases.Clear();
        for (int i = 0; i < canvases.Count; i++) if (canvases[i].IsActiveAndEnabled) SortedCanvases.Add(canvases[i]);
        // Stable by sort order, then creation.
        SortedCanvases.Sort(static (a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.CreationOrder.CompareTo(b.CreationOrder));
        foreach (var c in SortedCanvases) Walk(c.Object, result);
    }

    // Scratch, one per thread: worlds on other threads sort their own.
    [ThreadStatic] static List<Canvas>? _sortedCanvases;
    static List<Canvas> SortedCanvases => _sortedCanvases ??= new();

    static void Walk(SceneObject obj, List<SceneObject> result)
    {
        if (!obj.ActiveInHierarchy) return;
        result.Add(obj);
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i].Object, result);
    }
}
