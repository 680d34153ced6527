namespace Quietbox.Platform;

/// <summary>A handle to a framework class, by name. Unknown classes give a handle whose calls log and return defaults.</summary>
public sealed class FrameworkClass
{
    readonly FrameworkBridge bridge;

    internal FrameworkClass(FrameworkBridge bridge, string name, bool exists)
    {
        this.bridge = bridge;
        Name = name;
        Exists = exists;
    }

    public string Name { get; }
    public bool Exists { get; }

    public T? GetStatic<T>(string field) => FrameworkBridge.Convert<T>(bridge.GetStatic(this, field), bridge, Name + "." + field);

    public object? CallStatic(string method, params object?[] args) => bridge.CallStatic(this, method, args);

    public T? CallStatic<T>(string method, params object?[] args) =>
        FrameworkBridge.Convert<T>(bridge.CallStatic(this, method, args), bridge, Name + "." + method);

    public override string ToString() => Name;
}

/// <summary>A handle to a framework object made by the bridge (an intent, the activity, a system service).</summary>
public sealed class FrameworkObject
{
    readonly FrameworkBridge bridge;

    internal FrameworkObject(FrameworkBridge bridge, string className, int id, object? state)
    {
        this.bridge = bridge;
        ClassName = className;
        Id = id;
        State = state;
    }

    public string ClassName { get; }
    /// <summary>Unique per bridge, so call logs can tell objects of one class apart.</summary>
    public int Id { get; }
    internal object? State { get; }

    public object? Call(string method, params object?[] args) => bridge.Call(this, method, args);

    public T? Call<T>(string method, params object?[] args) =>
        FrameworkBridge.Convert<T>(bridge.Call(this, method, args), bridge, ClassName + "." + method);

    public override string ToString() => ClassName + "#" + Id;
}

/// <summary>The data of an intent object: action, type and extras.</summary>
public sealed class IntentData
{
    public string? Action { get; internal set; }
    public string? Type { get; internal set; }
    public Dictionary<string, object?> Extras { get; } = new(StringComparer.Ordinal);

    public string? ExtraString(string key) => Extras.TryGetValue(key, out var v) ? v as string : null;
}
