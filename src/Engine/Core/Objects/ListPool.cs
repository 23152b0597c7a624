namespace Storyloom.Engine;

/// <summary>Reusable scratch lists for the main thread's tree walks (activation, destruction), so they allocate nothing.</summary>
internal static class ListPool<T>
{
    private static readonly Stack<List<T>> Free = new();

    public static List<T> Rent() => Free.Count > 0 ? Free.Pop() : new List<T>();

    public static void Return(List<T> list)
    {
        list.Clear();
        if (Free.Count < 16) Free.Push(list);
    }
}
