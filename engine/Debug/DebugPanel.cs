using System.Reflection;

namespace Gatehold.Engine.Debug;

/// <summary>The panel group an option is listed under.</summary>
[AttributeUsage(AttributeTargets.Property | AttributeTargets.Method)]
public sealed class DebugCategoryAttribute(string category) : Attribute
{
    public string Category { get; } = category;
}

/// <summary>The label the panel shows instead of the member's name.</summary>
[AttributeUsage(AttributeTargets.Property | AttributeTargets.Method)]
public sealed class DebugNameAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}

/// <summary>Lower sorts first inside its category; unmarked options come after, in declaration order.</summary>
[AttributeUsage(AttributeTargets.Property | AttributeTargets.Method)]
public sealed class DebugSortPriorityAttribute(int priority) : Attribute
{
    public int Priority { get; } = priority;
}

/// <summary>The range a number field offers (the setter still owns the real clamp).</summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class DebugRangeAttribute(double min, double max) : Attribute
{
    public double Min { get; } = min;
    public double Max { get; } = max;
}

/// <summary>Marks a property or parameterless method as an option of the debug panel.</summary>
[AttributeUsage(AttributeTargets.Property | AttributeTargets.Method)]
public sealed class DebugOptionAttribute : Attribute;

/// <summary>
/// Whether an option can be used right now, asked every time the panel draws it
/// (a battle cheat on the home screen, say). Names a bool property or parameterless method of the options object.
/// </summary>
[AttributeUsage(AttributeTargets.Property | AttributeTargets.Method)]
public sealed class DebugEnabledWhenAttribute(string memberName) : Attribute
{
    public string MemberName { get; } = memberName;
}

/// <summary>An action the panel runs only after the tester confirms it (a wipe, a reset).</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class DebugConfirmAttribute(string question) : Attribute
{
    public string Question { get; } = question;
}

public enum DebugOptionKind { Action, Bool, Int, Float, Text, Enum }

/// <summary>One row of the panel: a property to show or edit, or an action to run.</summary>
public sealed class DebugOption
{
    private readonly object target;
    private readonly PropertyInfo? property;
    private readonly MethodInfo? action;
    private readonly Func<bool>? enabled;

    internal DebugOption(object target, MemberInfo member, int order, Func<bool>? enabled)
    {
        this.target = target;
        this.enabled = enabled;
        Order = order;
        Category = member.GetCustomAttribute<DebugCategoryAttribute>()?.Category ?? "Other";
        Name = member.GetCustomAttribute<DebugNameAttribute>()?.Name ?? member.Name;
        Priority = member.GetCustomAttribute<DebugSortPriorityAttribute>()?.Priority ?? int.MaxValue;
        if (member is PropertyInfo p)
        {
            property = p;
            ReadOnly = p.SetMethod is not { IsPublic: true };
            var t = p.PropertyType;
            Kind = t == typeof(bool) ? DebugOptionKind.Bool
                : t == typeof(int) ? DebugOptionKind.Int
                : t == typeof(float) || t == typeof(double) ? DebugOptionKind.Float
                : t.IsEnum ? DebugOptionKind.Enum
                : t == typeof(string) ? DebugOptionKind.Text
                : throw new ArgumentException($"The debug option {member.Name} has a type the panel cannot show ({t.Name}).");
            if (t.IsEnum) EnumNames = Enum.GetNames(t);
            var range = p.GetCustomAttribute<DebugRangeAttribute>();
            if (range != null) Range = (range.Min, range.Max);
        }
        else
        {
            action = (MethodInfo)member;
            Kind = DebugOptionKind.Action;
            ReadOnly = false;
            Confirm = member.GetCustomAttribute<DebugConfirmAttribute>()?.Question;
        }
    }

    public string Category { get; }
    public string Name { get; }
    public int Priority { get; }
    public int Order { get; }
    public DebugOptionKind Kind { get; }
    public bool ReadOnly { get; }
    public (double Min, double Max)? Range { get; }
    public IReadOnlyList<string> EnumNames { get; } = [];

    /// <summary>The question to ask before running this action; null runs it at once.</summary>
    public string? Confirm { get; }

    public bool Enabled => enabled?.Invoke() ?? true;

    public object? Get() => property?.GetValue(target);

    public void Set(object? value)
    {
        if (property == null || ReadOnly || !Enabled) return;
        var t = property.PropertyType;
        object? converted = t.IsEnum && value is string name ? Enum.Parse(t, name)
            : t.IsEnum && value is int index ? Enum.GetValues(t).GetValue(index)
            : value == null ? null
            : Convert.ChangeType(value, t, System.Globalization.CultureInfo.InvariantCulture);
        Invoke(() => property.SetValue(target, converted));
    }

    public void Run()
    {
        if (action == null || !Enabled) return;
        Invoke(() => action.Invoke(target, null));
    }

    // an option that throws is a bug in a cheat, never a reason to stop the game
    private void Invoke(Action call)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            var inner = e is TargetInvocationException { InnerException: { } i } ? i : e;
            Log.Error($"Debug option {Name} failed: {inner.Message}");
        }
    }
}

/// <summary>
/// The panel's model: every public property and parameterless method of an options object that
/// carries <see cref="DebugOptionAttribute"/> or <see cref="DebugCategoryAttribute"/>, grouped by
/// category in the order categories first appear, sorted by priority then declaration order.
/// </summary>
public sealed class DebugPanelModel
{
    public DebugPanelModel(object options)
    {
        Options = options;
        var type = options.GetType();
        var list = new List<DebugOption>();
        int order = 0;
        // declaration order: method tokens follow the source, and a property's place is its getter's
        var members = type.GetMembers(BindingFlags.Public | BindingFlags.Instance)
            .Where(m => m is PropertyInfo || m is MethodInfo { IsSpecialName: false } mi && mi.GetParameters().Length == 0 && mi.ReturnType == typeof(void))
            .Where(m => m.IsDefined(typeof(DebugOptionAttribute)) || m.IsDefined(typeof(DebugCategoryAttribute)))
            .OrderBy(m => m is PropertyInfo { GetMethod: { } g } ? g.MetadataToken : m.MetadataToken);
        foreach (var m in members) list.Add(new DebugOption(options, m, order++, EnabledCheck(options, m)));

        var categories = new List<string>();
        foreach (var o in list)
            if (!categories.Contains(o.Category)) categories.Add(o.Category);
        Categories = categories;
        All = list;
        byCategory = categories.ToDictionary(c => c, c => (IReadOnlyList<DebugOption>)list
            .Where(o => o.Category == c).OrderBy(o => o.Priority).ThenBy(o => o.Order).ToList());
    }

    private readonly Dictionary<string, IReadOnlyList<DebugOption>> byCategory;

    public object Options { get; }
    public IReadOnlyList<string> Categories { get; }
    public IReadOnlyList<DebugOption> All { get; }

    public IReadOnlyList<DebugOption> In(string category) => byCategory.TryGetValue(category, out var l) ? l : [];

    public DebugOption Find(string name) =>
        All.FirstOrDefault(o => o.Name == name) ?? throw new KeyNotFoundException($"No debug option named {name}.");

    private static Func<bool>? EnabledCheck(object options, MemberInfo member)
    {
        var when = member.GetCustomAttribute<DebugEnabledWhenAttribute>();
        if (when == null) return null;
        var type = options.GetType();
        if (type.GetProperty(when.MemberName) is { PropertyType: var pt } p && pt == typeof(bool))
            return () => (bool)p.GetValue(options)!;
        if (type.GetMethod(when.MemberName, Type.EmptyTypes) is { ReturnType: var rt } m && rt == typeof(bool))
            return () => (bool)m.Invoke(options, null)!;
        throw new ArgumentException($"The debug option {member.Name} names {when.MemberName} for when it is enabled, which is no bool member.");
    }
}
