namespace Beatstair.Game.Songs;

/// <summary>Carries a list in JSON: no list ever stands at the top of a JSON text, so every list travels
/// as an object with the single key "m_Data".</summary>
public class JsonWrapper<T>
{
    public List<T> m_Data = new();

    public List<T> Data
    {
        get => m_Data;
        set => m_Data = value;
    }

    public void Add(T item) => m_Data.Add(item);

    public T[] ToArray() => m_Data.ToArray();
}
