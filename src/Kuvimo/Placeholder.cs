namespace Kuvimo; internal static class Placeholder { }
