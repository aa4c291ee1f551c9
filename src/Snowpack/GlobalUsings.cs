global using System.Numerics;
global using Snowpack.Platform;
