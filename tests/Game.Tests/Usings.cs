global using System.Numerics;
global using JellyRain.Engine;
