namespace Quietbox.Platform;

/// <summary>
/// A list of handlers called in order. Invoking iterates a snapshot, so handlers may add or remove
/// listeners or destroy objects; the snapshot is copied only after the list changed. A throwing
/// handler is logged and the next one still runs.
/// </summary>
public abstract class UiEventBase<TDelegate> where TDelegate : Delegate
{
    // Made at the first listener: most events of a cloned object never get one.
    static readonly List<TDelegate> None = new(0);
    List<TDelegate> handlers = None;
    TDelegate[] snapshot = [];
    int snapshotCount;
    bool dirty;
    int invokeDepth;

    /// <summary>The component whose engine logs handler exceptions (set by engine components).</summary>
    internal Component? Owner { get; set; }

    public IReadOnlyList<TDelegate> Handlers => handlers;

    public int Count => handlers.Count;

    /// <summary>Each handler as "DeclaringClass.MethodName" (lambdas as "Class.&lt;lambda in Method&gt;").</summary>
    public IEnumerable<string> HandlerNames
    {
        get
        {
            var names = new List<string>(handlers.Count);
            foreach (var h in handlers) names.Add(NameOf(h));
            return names;
        }
    }

    public void AddListener(TDelegate handler)
    {
        if (handler is null) return;
        if (handlers == None) handlers = new List<TDelegate>(2);
        handlers.Add(handler);
        dirty = true;
    }

    /// <summary>Removes the last binding of that handler (as delegate removal does).</summary>
    public void RemoveListener(TDelegate handler)
    {
        if (handler is null) return;
        var i = handlers.LastIndexOf(handler);
        if (i < 0) return;
        handlers.RemoveAt(i);
        dirty = true;
    }

    public void RemoveAllListeners()
    {
        if (handlers.Count == 0) return;
        handlers.Clear();
        dirty = true;
    }

    // Returns the array to iterate and how many entries are valid.
    private protected TDelegate[] Begin(out int count)
    {
        if (dirty)
        {
            // An outer invoke may still walk the current array: give a nested one its own copy.
            if (invokeDepth > 0 || snapshot.Length < handlers.Count)
                snapshot = new TDelegate[Math.Max(handlers.Count, 2)];
            else Array.Clear(snapshot, 0, snapshotCount);
            handlers.CopyTo(snapshot);
            snapshotCount = handlers.Count;
            dirty = false;
        }
        invokeDepth++;
        count = snapshotCount;
        return snapshot;
    }

    private protected void End() => invokeDepth--;

    private protected void Report(TDelegate handler, Exception ex)
    {
        var component = Owner ?? handler.Target as Component;
        Engine? engine = null;
        try { engine = component?.Engine; }
        catch (InvalidOperationException) { }
        if (engine is not null) engine.ReportException(component, "UI event handler " + NameOf(handler), ex);
        else Console.Error.WriteLine($"quietbox: error: exception in UI event handler {NameOf(handler)}: {ex}");
    }

    static string NameOf(Delegate d)
    {
        var m = d.Method;
        var type = m.DeclaringType;
        // Lambdas live in compiler-made nested classes; name the class that wrote them.
        while (type is not null && type.Name.StartsWith('<') && type.DeclaringType is not null) type = type.DeclaringType;
        var typeName = type?.Name ?? "?";
        var name = m.Name;
        if (name.StartsWith('<'))
        {
            var end = name.IndexOf('>');
            name = end > 1 ? "<lambda in " + name[1..end] + ">" : "<lambda>";
        }
        return typeName + "." + name;
    }
}

/// <summary>An event without argument, such as a button's click.</summary>
public sealed class UiEvent : UiEventBase<Action>
{
    public void Invoke()
    {
        var list = Begin(out var count);
        try
        {
            for (var i = 0; i < count; i++)
            {
                var h = list[i];
                try { h(); }
                catch (Exception ex) { Report(h, ex); }
            }
        }
        finally { End(); }
    }
}

/// <summary>An event with one argument, such as a slider's new value.</summary>
public sealed class UiEvent<T> : UiEventBase<Action<T>>
{
    public void Invoke(T value)
    {
        var list = Begin(out var count);
        try
        {
            for (var i = 0; i < count; i++)
            {
                var h = list[i];
                try { h(value); }
                catch (Exception ex) { Report(h, ex); }
            }
        }
        finally { End(); }
    }
}
