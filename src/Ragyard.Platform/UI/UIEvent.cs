using Ragyard.Platform.Scenes;

namespace Ragyard.Platform.UI;

/// <summary>
/// What a widget does when it is clicked, dragged or changed: the persistent calls content bound
/// (a method of a component, with fixed arguments or the event's own value), then the listeners code
/// added. A call whose target component was destroyed is skipped.
/// </summary>
/// <remarks>
/// Content writes the calls as <c>{"target": "UICanvas", "component": "GameUIScript", "method":
/// "RagdollFreezeButton", "args": [...]}</c>, one or an array. The calls are compiled when content
/// loads; invoking one allocates nothing for calls without arguments, with fixed arguments, or with a
/// value of the method's own parameter type.
/// </remarks>
public sealed class UIEvent
{
    static readonly PersistentCall[] NoCalls = [];

    readonly PersistentCall[] calls;
    // Replaced, never changed in place, so a listener may add or remove listeners while the event runs.
    Action[] listeners = [];

    public UIEvent() { calls = NoCalls; }

    internal UIEvent(PersistentCall[] calls) { this.calls = calls; }

    /// <summary>How many persistent calls content bound.</summary>
    public int callCount => calls.Length;

    /// <summary>How many listeners code added.</summary>
    public int listenerCount => listeners.Length;

    /// <summary>The component the persistent call <paramref name="index"/> calls.</summary>
    public Component GetCallTarget(int index) => calls[index].target;

    /// <summary>The name of the method the persistent call <paramref name="index"/> calls.</summary>
    public string GetCallMethodName(int index) => calls[index].invoker.methodName;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var grown = new Action[listeners.Length + 1];
        listeners.CopyTo(grown, 0);
        grown[^1] = listener;
        listeners = grown;
    }

    /// <summary>Removes the last added occurrence of <paramref name="listener"/>.</summary>
    public void RemoveListener(Action listener)
    {
        int i = Array.LastIndexOf(listeners, listener);
        if (i < 0) return;
        var shrunk = new Action[listeners.Length - 1];
        Array.Copy(listeners, 0, shrunk, 0, i);
        Array.Copy(listeners, i + 1, shrunk, i, listeners.Length - i - 1);
        listeners = shrunk;
    }

    /// <summary>Removes every listener code added; the persistent calls stay.</summary>
    public void RemoveAllListeners() => listeners = [];

    /// <summary>Runs every call; a method that takes the event's value gets its default.</summary>
    public void Invoke()
    {
        for (int i = 0; i < calls.Length; i++)
        {
            var call = calls[i];
            if (call.target.isDestroyed) continue;
            call.invoker.Invoke(call.target, call.arguments);
        }
        RunListeners();
    }

    /// <summary>
    /// Runs every call, handing <paramref name="value"/> (a slider's float, a dropdown's index) to the
    /// methods that take one parameter and have no fixed arguments; fixed arguments win where given.
    /// </summary>
    public void Invoke<T>(T value)
    {
        for (int i = 0; i < calls.Length; i++)
        {
            var call = calls[i];
            if (call.target.isDestroyed) continue;
            if (call.invoker is PersistentCall.IValueInvoker<T> typed) typed.Invoke(call.target, value);
            else if (call.invoker.takesValue) call.invoker.InvokeConverted(call.target, value);
            else call.invoker.Invoke(call.target, call.arguments);
        }
        RunListeners();
    }

    void RunListeners()
    {
        var current = listeners;
        for (int i = 0; i < current.Length; i++) current[i]();
    }
}

/// <summary>One call content bound: a component of the built tree, the compiled method, and its fixed arguments.</summary>
internal sealed class PersistentCall
{
    public PersistentCall(Component target, Invoker invoker, object?[]? arguments)
    {
        this.target = target;
        this.invoker = invoker;
        this.arguments = arguments;
    }

    public readonly Component target;
    public readonly Invoker invoker;

    /// <summary>The fixed arguments, already converted to the parameters' types; null when there are none.</summary>
    public readonly object?[]? arguments;

    /// <summary>A compiled method call, shared by every build of the same content.</summary>
    internal abstract class Invoker
    {
        protected Invoker(string methodName) { this.methodName = methodName; }

        public readonly string methodName;

        /// <summary>The method takes the event's value (one parameter, no fixed arguments).</summary>
        public virtual bool takesValue => false;

        public abstract void Invoke(Component target, object?[]? arguments);

        /// <summary>Hands over a value of another type than the parameter's, converting it.</summary>
        public virtual void InvokeConverted(Component target, object? value) => Invoke(target, null);
    }

    /// <summary>A method that takes the event's value as a <typeparamref name="T"/>.</summary>
    internal interface IValueInvoker<T>
    {
        void Invoke(Component target, T value);
    }
}
