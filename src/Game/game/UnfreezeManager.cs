using SirenCity.Platform;

namespace SirenCity.Game;

/// <summary>The scene's single holder of the loose street props, so the game can show or hide them together.</summary>
public sealed class UnfreezeManager : Component
{
    public static UnfreezeManager? Instance;
    /// <summary>Every prop under the manager's object, in tree order.</summary>
    public List<UnfreezeOnImpact> UnfreezeBodies = new();

    public override void onCreate()
    {
        Instance = this;
        // The list is collected once the props hang under the manager; a scene built in code has no editor step
        // to do it beforehand.
        if (UnfreezeBodies.Count == 0) PopulateList();
    }

    /// <summary>Collects every prop on the manager's object and its descendants, shown or hidden.</summary>
    public void PopulateList()
    {
        UnfreezeBodies.Clear();
        Object.GetComponentsInChildren(UnfreezeBodies, true);
    }

    public void HideAllPhysicalObjects()
    {
        for (int i = 0; i < UnfreezeBodies.Count; i++) UnfreezeBodies[i].Hide();
    }

    public void ShowAllPhysicalObjects()
    {
        for (int i = 0; i < UnfreezeBodies.Count; i++) UnfreezeBodies[i].Show();
    }
}
