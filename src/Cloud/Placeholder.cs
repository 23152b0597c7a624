namespace Storyloom.Cloud; internal static class Placeholder { }
