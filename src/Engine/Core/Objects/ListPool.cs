namespace Storyloom.Engine;

/// <summary>Reusable scratch lists for the main thread's tree walks (activation, destruction), so they allocate nothing.</summary>
internal static class ListPool<T>
{
    private static readonly Stack<List<T>> s_free = new();

    public static List<T> Rent() => s_free.Count > 0 ? s_free.Pop() : new List<T>();

    public static void Return(List<T> list)
    {
        list.Clear();
        if (s_free.Count < 16) s_free.Push(list);
    }
}
