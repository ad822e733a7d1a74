using System.Globalization;
using System.Reflection;
using Engine.Data;

namespace Engine.UI;

/// <summary>
/// One operation that a control's event calls, as scene data binds it:
/// <c>{ target: "@/Menu:Buttons", method: "EnterLevel", argument: 5 }</c>. The public method is found by name
/// once and is called with, in this order of choice:
/// the fixed <c>argument</c> (a whole number, number, text or true/false) if one is given; the object that
/// <c>reference</c> names (or its component of the parameter's type) if one is given; otherwise no argument,
/// or the control's own value (slider float, toggle bool), or the control itself. The method is found
/// when the scene loads: one that cannot be found or bound fails the load, naming the file, line, object
/// and field (an event made by code logs an error instead, and does nothing).
/// </summary>
public sealed class UIEvent
{
    [SceneData] private Component? target;
    [SceneData] private string method = "";
    [SceneData] private string? argument;
    [SceneData] private SceneObject? reference;

    private bool _bound;
    private bool _failed;
    private string? _problem;
    private Action? _action;
    private Action<float>? _floatAction;
    private Action<int>? _intAction;
    private Action<bool>? _boolAction;
    private MethodInfo? _method;
    private object?[]? _args;
    private int _dynamicArg = -1;

    /// <summary>An empty event for scene data to fill.</summary>
    public UIEvent()
    {
    }

    /// <summary>An event calling a method of a component, with an optional fixed argument written as text.</summary>
    public UIEvent(Component target, string method, string? argument = null, SceneObject? reference = null)
    {
        this.target = target;
        this.method = method;
        this.argument = argument;
        this.reference = reference;
    }

    /// <summary>The component whose method is called.</summary>
    public Component? Target => target;

    /// <summary>The name of the public method called.</summary>
    internal string Method => method;

    /// <summary>The fixed argument as written, or null.</summary>
    internal string? Argument => argument;

    /// <summary>The object passed as the argument, or null.</summary>
    internal SceneObject? Reference => reference;

    /// <summary>Finds the method of every event of a list for a control, logging the ones that fail.</summary>
    internal static void BindAll(List<UIEvent>? events, Component source, UIEventValue value)
    {
        if (events is null)
            return;
        for (var i = 0; i < events.Count; i++)
            events[i]?.Bind(source, value);
    }

    /// <summary>Calls every event of a list for a control without a value.</summary>
    internal static void InvokeAll(List<UIEvent>? events, Component source)
    {
        if (events is null)
            return;
        for (var i = 0; i < events.Count; i++)
            events[i]?.Invoke(source, UIEventValue.None, 0f, false);
    }

    /// <summary>Calls every event of a list for a slider with its value.</summary>
    internal static void InvokeAll(List<UIEvent>? events, Component source, float value)
    {
        if (events is null)
            return;
        for (var i = 0; i < events.Count; i++)
            events[i]?.Invoke(source, UIEventValue.Float, value, false);
    }

    /// <summary>Calls every event of a list for a toggle with its state.</summary>
    internal static void InvokeAll(List<UIEvent>? events, Component source, bool value)
    {
        if (events is null)
            return;
        for (var i = 0; i < events.Count; i++)
            events[i]?.Invoke(source, UIEventValue.Bool, 0f, value);
    }

    /// <summary>Finds and binds the method now; false (with an error in the log) when it cannot be bound.</summary>
    internal bool Bind(Component source, UIEventValue value)
    {
        if (_bound)
            return !_failed;
        var problem = Prepare(source, value);
        if (problem is not null)
            source.Runtime.Log.Error($"UI event on '{source.SceneObject.Path}' ({source.GetType().Name}): {problem}");
        return problem is null;
    }

    /// <summary>Checks every event of a control's list as its scene loads: a target or method that cannot be bound fails the load, naming the field.</summary>
    internal static void CheckAll(List<UIEvent>? events, Component source, UIEventValue value, string field, DataCheck check)
    {
        if (events is null)
            return;
        for (var i = 0; i < events.Count; i++)
            if (events[i]?.Prepare(source, value) is { } problem)
                throw check.Fail($"{field}[{i}].{(events[i].target is null ? "target" : "method")}", problem);
    }

    // Binds once; the problem, if any, is kept so that later calls do nothing.
    private string? Prepare(Component source, UIEventValue value)
    {
        if (_bound)
            return _problem;
        _bound = true;
        _problem = TryBind(source, value);
        _failed = _problem is not null;
        return _problem;
    }

    private void Invoke(Component source, UIEventValue kind, float f, bool b)
    {
        if (!_bound)
            Bind(source, kind);
        if (_failed)
            return;
        if (target is null || target.IsDestroyed)
        {
            source.Runtime.Log.Error($"UI event on '{source.SceneObject.Path}': the target of '{method}' no longer exists");
            return;
        }
        try
        {
            if (_action is not null)
                _action();
            else if (_floatAction is not null)
                _floatAction(f);
            else if (_intAction is not null)
                _intAction((int)MathF.Round(f));
            else if (_boolAction is not null)
                _boolAction(b);
            else
            {
                if (_dynamicArg >= 0)
                    _args![0] = _dynamicArg == 0 ? f : _dynamicArg == 1 ? (int)MathF.Round(f) : b;
                _method!.Invoke(target, _args);
            }
        }
        catch (Exception e)
        {
            var inner = e is TargetInvocationException { InnerException: { } x } ? x : e;
            source.Runtime.Log.Error($"{target.GetType().Name}.{method} on '{target.SceneObject.Path}' failed: {inner.GetType().Name}: {inner.Message}");
        }
    }

    private string? TryBind(Component source, UIEventValue value)
    {
        if (target is null)
            return $"method '{method}' has no target";
        if (string.IsNullOrEmpty(method))
            return $"an event on {target.GetType().Name} names no method";
        var type = target.GetType();
        var candidates = new List<MethodInfo>();
        foreach (var m in type.GetMethods(BindingFlags.Public | BindingFlags.Instance))
            if (m.Name == method && m.GetParameters().Length <= 1 && !m.ContainsGenericParameters)
                candidates.Add(m);
        if (candidates.Count == 0)
            return $"{type.Name} has no public method '{method}' taking at most one argument";

        if (argument is not null)
        {
            foreach (var m in candidates)
                if (m.GetParameters() is [var p] && TryParse(argument, p.ParameterType, out var parsed))
                    return BindFixed(m, parsed);
            return $"{type.Name}.{method} takes no argument like '{argument}'";
        }
        if (reference is not null)
        {
            foreach (var m in candidates)
                if (m.GetParameters() is [var p] && TryReference(reference, p.ParameterType) is { } found)
                    return BindFixed(m, found);
            return $"{type.Name}.{method} takes no argument that '{reference.Path}' can give";
        }
        foreach (var m in candidates)
            if (m.GetParameters().Length == 0)
                return BindFixed(m, null);
        foreach (var m in candidates)
        {
            var p = m.GetParameters()[0].ParameterType;
            if (value == UIEventValue.Float && p == typeof(float))
                return BindDynamic(m, 0);
            if (value == UIEventValue.Float && p == typeof(int))
                return BindDynamic(m, 1);
            if (value == UIEventValue.Bool && p == typeof(bool))
                return BindDynamic(m, 2);
        }
        foreach (var m in candidates)
            if (m.GetParameters()[0].ParameterType.IsInstanceOfType(source))
                return BindFixed(m, source);
        return $"{type.Name}.{method} needs an argument and none is given";
    }

    private string? BindFixed(MethodInfo m, object? arg)
    {
        _method = m;
        if (m.GetParameters().Length == 0)
        {
            if (m.ReturnType == typeof(void))
                _action = (Action)Delegate.CreateDelegate(typeof(Action), target, m);
            else
                _args = Array.Empty<object?>();
            return null;
        }
        _args = new[] { arg };
        return null;
    }

    private string? BindDynamic(MethodInfo m, int kind)
    {
        _method = m;
        if (m.ReturnType == typeof(void))
        {
            switch (kind)
            {
                case 0: _floatAction = (Action<float>)Delegate.CreateDelegate(typeof(Action<float>), target, m); return null;
                case 1: _intAction = (Action<int>)Delegate.CreateDelegate(typeof(Action<int>), target, m); return null;
                default: _boolAction = (Action<bool>)Delegate.CreateDelegate(typeof(Action<bool>), target, m); return null;
            }
        }
        _dynamicArg = kind;
        _args = new object?[1];
        return null;
    }

    private static bool TryParse(string text, Type type, out object? value)
    {
        value = null;
        var inv = CultureInfo.InvariantCulture;
        if (type == typeof(string))
            value = text;
        else if (type == typeof(int) && int.TryParse(text, NumberStyles.Integer, inv, out var i))
            value = i;
        else if (type == typeof(float) && DataValues.TryNumber(text, out var f))
            value = f;
        else if (type == typeof(double) && DataValues.TryDouble(text, out var d))
            value = d;
        else if (type == typeof(bool) && bool.TryParse(text, out var b))
            value = b;
        else if (type.IsEnum && Enum.TryParse(type, text, true, out var e))
            value = e;
        return value is not null;
    }

    private static object? TryReference(SceneObject o, Type type)
    {
        if (type == typeof(SceneObject))
            return o;
        if (type == typeof(Transform))
            return o.Transform;
        return typeof(Component).IsAssignableFrom(type) ? o.GetComponent(type) : null;
    }
}
