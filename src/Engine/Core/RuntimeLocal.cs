namespace RagBrawl.Engine;

/// <summary>
/// A value each runtime keeps for itself: the registered managers and anything else that must live exactly as
/// long as one game world. A new runtime starts with none, disposing one drops what it held, and two runtimes never
/// see each other's. Outside any runtime it reads as null, and clearing it there is allowed and changes nothing.
/// </summary>
public sealed class RuntimeLocal<T> where T : class
{
    public T? Value
    {
        get => Runtime.CurrentOrNull?.GetLocal(this) as T;
        set
        {
            var runtime = value == null ? Runtime.CurrentOrNull : Runtime.Current;
            runtime?.SetLocal(this, value);
        }
    }
}
