/*
 * Turns a reflected method into an invoker: it builds an expression tree that calls the method on
 * a component, compiles it to a delegate and wraps that in one of three private classes. The entry
 * points share one concurrent cache, so the cost of compiling is paid at the first request for a
 * method and shape. An invoker holds no target; the component comes in with each call, which is
 * what lets one invoker serve many events.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using Ragyard.Platform.Scenes;
using Ragyard.Platform.UI;

namespace Ragyard.Platform.Content;

/// <summary>
/// The compiled method calls of UI events, one per method and way of calling it, made once and shared
/// by every build.
/// </summary>
internal static class EventInvokers
{
    /// <summary>
    /// Part of the cache key, because the same one-parameter method can be wanted both with the
    /// event's value and with a fixed argument, and the two need different invoker classes.
    /// </summary>
    enum Shape { NoArguments, Value, FixedArguments }

    /// <summary>
    /// Two threads that ask at once may both run the factory, but GetOrAdd hands both the one
    /// stored result. Entries stay for the life of the process.
    /// </summary>
    static readonly ConcurrentDictionary<(MethodInfo, Shape), PersistentCall.Invoker> cache = new();

    /// <summary>A call with no arguments at all.</summary>
    public static PersistentCall.Invoker NoArguments(MethodInfo method) => cache.GetOrAdd((method, Shape.NoArguments), static key =>
    {
        // The delegate takes any Component and casts it to the declaring type inside, so one
        // delegate type fits every method; a target of an unrelated type fails with
        // InvalidCastException when called.
        var c = Expression.Parameter(typeof(Component), "target");
        var call = Expression.Call(Expression.Convert(c, key.Item1.DeclaringType!), key.Item1);
        return new NoArgumentInvoker(key.Item1.Name, Expression.Lambda<Action<Component>>(call, c).Compile());
    });

    /// <summary>A one-parameter method that receives the event's value.</summary>
    public static PersistentCall.Invoker Value(MethodInfo method) => cache.GetOrAdd((method, Shape.Value), static key =>
    {
        // The parameter type is known only at run time, so the generic maker is closed over it by
        // reflection. The method must have a parameter, or the index fails.
        var type = key.Item1.GetParameters()[0].ParameterType;
        var make = typeof(EventInvokers).GetMethod(nameof(MakeValueInvoker), BindingFlags.Static | BindingFlags.NonPublic)!.MakeGenericMethod(type);
        return (PersistentCall.Invoker)make.Invoke(null, [key.Item1])!;
    });

    /// <summary>A method called with the fixed arguments content gave, already of the parameters' types.</summary>
    public static PersistentCall.Invoker FixedArguments(MethodInfo method) => cache.GetOrAdd((method, Shape.FixedArguments), static key =>
    {
        var m = key.Item1;
        var c = Expression.Parameter(typeof(Component), "target");
        var a = Expression.Parameter(typeof(object[]), "arguments");
        var parameters = m.GetParameters();
        var values = new Expression[parameters.Length];
        // For M(int, string) this builds M((int)arguments[0], (string)arguments[1]). The cast to
        // int is an unboxing, so a boxed float there throws rather than converts.
        for (int i = 0; i < parameters.Length; i++)
            values[i] = Expression.Convert(Expression.ArrayIndex(a, Expression.Constant(i)), parameters[i].ParameterType);
        var call = Expression.Call(Expression.Convert(c, m.DeclaringType!), m, values);
        return new FixedArgumentInvoker(m.Name, Expression.Lambda<Action<Component, object?[]>>(call, c, a).Compile());
    });

    /// <summary>
    /// Reached only by name through reflection from Value.
    /// </summary>
    static PersistentCall.Invoker MakeValueInvoker<T>(MethodInfo m)
    {
        var c = Expression.Parameter(typeof(Component), "target");
        var v = Expression.Parameter(typeof(T), "value");
        var call = Expression.Call(Expression.Convert(c, m.DeclaringType!), m, v);
        return new ValueInvoker<T>(m.Name, Expression.Lambda<Action<Component, T>>(call, c, v).Compile());
    }

    sealed class NoArgumentInvoker : PersistentCall.Invoker
    {
        readonly Action<Component> call;

        public NoArgumentInvoker(string name, Action<Component> call) : base(name) { this.call = call; }

        public override void Invoke(Component target, object?[]? arguments) => call(target);
    }

    sealed class FixedArgumentInvoker : PersistentCall.Invoker
    {
        readonly Action<Component, object?[]> call;

        public FixedArgumentInvoker(string name, Action<Component, object?[]> call) : base(name) { this.call = call; }

        /// <summary>
        /// The array needs an entry for each parameter; null fails inside the compiled call unless
        /// the method has none.
        /// </summary>
        public override void Invoke(Component target, object?[]? arguments) => call(target, arguments!);
    }

    sealed class ValueInvoker<T> : PersistentCall.Invoker, PersistentCall.IValueInvoker<T>
    {
        readonly Action<Component, T> call;

        public ValueInvoker(string name, Action<Component, T> call) : base(name) { this.call = call; }

        public override bool takesValue => true;

        /// <summary>
        /// With no value to pass on, the method gets its type's default, such as 0 for an int.
        /// </summary>
        public override void Invoke(Component target, object?[]? arguments) => call(target, default!);

        public void Invoke(Component target, T value) => call(target, value);

        /// <summary>
        /// Tries the exact type first, then null as the default, then a conversion, and throws when
        /// none fits.
        /// </summary>
        public override void InvokeConverted(Component target, object? value)
        {
            if (value is T same) { call(target, same); return; }
            if (value == null) { call(target, default!); return; }
            // A slider's float reaching an int parameter, a toggle's bool reaching a float: convert numbers.
            var type = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
            // Strings are IConvertible too, so "12" reaches an int as 12. A decimal parameter is
            // not primitive and goes on to the exception.
            if (value is IConvertible && (type.IsPrimitive || type.IsEnum))
            {
                // ChangeType cannot produce an enum, hence the way through Int64. Both conversions
                // round halves to even (2.5 gives 2, 3.5 gives 4) and throw on overflow.
                object converted = type.IsEnum ? Enum.ToObject(type, Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture))
                    : Convert.ChangeType(value, type, System.Globalization.CultureInfo.InvariantCulture);
                // Unboxing to T also works when T is the nullable form of the converted type.
                call(target, (T)converted);
                return;
            }
            throw new InvalidCastException($"{methodName} takes a {TypeNames.Of(typeof(T))}, not a {TypeNames.Of(value.GetType())}.");
        }
    }
}
