namespace Kuvimo.Engine; internal static class Placeholder { }
