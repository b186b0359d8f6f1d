// The game's namespaces, seen from every file here as from inside the game.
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
