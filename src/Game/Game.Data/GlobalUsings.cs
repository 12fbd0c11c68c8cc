// The namespaces of this project and of the game projects below it.
global using Matgo.Game.Data;
global using Matgo.Game.Navigation;
