global using System.Numerics;
global using Snowpack.Desktop.Rendering;
global using Snowpack.Platform;
global using Color = Raylib_cs.Color;
global using Key = Snowpack.Platform.Key;
global using Image = Snowpack.Platform.Image;
global using Transform = Snowpack.Platform.Transform;
