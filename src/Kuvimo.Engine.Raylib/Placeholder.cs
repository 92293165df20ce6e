namespace Kuvimo.Engine.Raylib; internal static class Placeholder { }
