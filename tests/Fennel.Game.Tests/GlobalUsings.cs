global using System.Numerics;
global using Fennel.Engine;
global using Fennel.Game.Combat;
global using Fennel.Game.Content;
global using Fennel.Game.Merge;
global using Fennel.Game.Services;
global using Fennel.Game.UI;
global using Qor;
