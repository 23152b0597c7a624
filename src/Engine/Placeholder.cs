namespace Storyloom.Engine; internal static class Placeholder { }
