global using System.Numerics;
global using Fennel.Engine;
global using Fennel.Game.Combat;
global using Fennel.Game.Content;
global using Fennel.Game.Merge;
global using Fennel.Game.Run;
global using Fennel.Game.Services;
global using Fennel.Game.Services.Advertising;
global using Fennel.Game.Services.Analytics;
global using Fennel.Game.Services.Vibration;
global using Fennel.Game.UI;
global using Qor;

// Declared so the usings above resolve before these folders hold any type.
namespace Fennel.Game.Content { }
namespace Fennel.Game.Run { }
