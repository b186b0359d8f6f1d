// The game's subsystems call each other both ways (traffic calls the vehicle AI, the AI writes the game
// manager's fields), so every file of the game sees every one of its namespaces.
global using SirenCity.Game.Ads;
global using SirenCity.Game.Pilot;
global using SirenCity.Game.Promo;
global using SirenCity.Game.Scene;
global using SirenCity.Game.Scene.City;
global using SirenCity.Game.Scene.Missions;
global using SirenCity.Game.Scene.Panels;
global using SirenCity.Game.Scene.Roads;
global using SirenCity.Game.Scene.Sounds;
global using SirenCity.Game.Scene.Traffic;
global using SirenCity.Game.Scene.Vehicles;
global using SirenCity.Game.Traffic;
global using SirenCity.Game.VehicleAi;
