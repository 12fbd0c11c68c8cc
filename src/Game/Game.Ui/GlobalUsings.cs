// The namespaces of this project and of the game projects below it.
global using Matgo.Game.Art;
global using Matgo.Game.Art.Ui;
global using Matgo.Game.Content;
global using Matgo.Game.Data;
global using Matgo.Game.Navigation;
global using Matgo.Game.OutGame.Intro.Connection;
global using Matgo.Game.Platform;
global using Matgo.Game.Sound;
global using Matgo.Game.Tracking;
global using Matgo.Game.Ui;
global using Matgo.Game.Ui.Image;
global using Matgo.Game.Ui.Kit;
global using Matgo.Game.Ui.Popup;
global using Matgo.Game.Ui.Screen;
global using Matgo.Game.Ui.Sound;
global using Matgo.Game.Ui.Toast;

// Names the core library or the room protocol uses too: the game's own type is meant.
global using SCREEN_CHANGE_EVENT_MSG = Matgo.Game.Ui.Screen.SCREEN_CHANGE_EVENT_MSG;
global using ScreenBase = Matgo.Game.Ui.Screen.ScreenBase;
