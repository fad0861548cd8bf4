global using System.Numerics;
global using Rattlejar.Engine;
global using Rattlejar.Toolshed;
