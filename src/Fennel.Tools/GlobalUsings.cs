global using System.Numerics;
global using Fennel.Engine;
