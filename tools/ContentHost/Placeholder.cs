namespace Storyloom.ContentHost; internal static class Placeholder { }
