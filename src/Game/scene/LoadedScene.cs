using SirenCity.Game.Scene.City;
using SirenCity.Game.Scene.Missions;

namespace SirenCity.Game.Scene;

/// <summary>
/// What the play scene built last: the city layout and the emergency sites, in emergency order. Kept in the run
/// context (<c>world.Context.Get&lt;LoadedScene&gt;()</c>) for the autopilot, tests and tools.
/// </summary>
public sealed class LoadedScene
{
    public CityLayout? Layout;
    public List<EmergencySite> Sites = new();
}
