/// <summary>A bag drawn without replacement: every item comes out once per cycle, then the cycle starts over.</summary>
public class ShuffleBag<T>
{
    System.Random random = new(Environment.TickCount);
    readonly List<T> data;
    T currentItem;
    int currentPosition = -1;

    public ShuffleBag() => data = new List<T>();
    public ShuffleBag(int initCapacity) => data = new List<T>(initCapacity);

    public int Capacity => data.Capacity;
    public int Size => data.Count;

    /// <summary>Adds copies of an item; adding restarts the cycle over the whole bag.</summary>
    public void Add(T item, int amount)
    {
        for (int i = 0; i < amount; i++) data.Add(item);
        currentPosition = Size - 1;
    }

    public T Next()
    {
        if (currentPosition < 1)
        {
            // The last item of a cycle is the one left at index 0; hand it out and start again.
            currentPosition = Size - 1;
            currentItem = data[0];
            return currentItem;
        }
        int pos = random.Next(currentPosition);
        currentItem = data[pos];
        data[pos] = data[currentPosition];
        data[currentPosition] = currentItem;
        currentPosition--;
        return currentItem;
    }

    public void SetSeed(int seed) => random = new System.Random(seed);

    public void Clear() => data.Clear();
}
