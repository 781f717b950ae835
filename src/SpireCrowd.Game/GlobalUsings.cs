global using System.Numerics;
global using SpireCrowd.Platform;
global using Vec3 = System.Numerics.Vector3;
