using System.Collections;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using Forecourt.Engine.Core;
using TavCode.AdsManager;
using TorvexGame.Ads;

namespace Forecourt.Game.Tests.Ads;

/// <summary>
/// The reset between games in one process must cover every class-wide value of the ad layer a run
/// can change. The values are found by reflection over the types the ad layer's folders declare
/// and its namespaces hold, so one added later cannot be forgotten: it is reset, or it is listed
/// below with the reason it is not run state.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed partial class AdLayerStateTests
{
    private static readonly string[] AdNamespaces = ["TavCode.AdsManager", "TavCode.AdBreak", "TavCode.MethodDispatcher"];
    private static readonly string[] AdFolders = ["src/Game/ads", "src/Game/scenes/ads"];

    /// <summary>Class-wide values that are not the state of a run, and why.</summary>
    private static string? NotRunState(FieldInfo field)
    {
        var type = field.DeclaringType!;
        if (typeof(Component).IsAssignableFrom(field.FieldType))
            return "a manager's registration: checked for life and world at every use (SingleInstance, SceneInstance)";
        if (type == typeof(AdsIds) && field.Name != nameof(AdsIds.IsFullScreenAdOpened))
            return "a build setting: AdIdsFile.Load clears and reads them at every start";
        if (type == typeof(AdIdsFile))
            return "whether the ids are the built-in test ones: AdIdsFile.Load sets it with the ids at every start";
        if (type == typeof(AdmobManager) && (field.FieldType == typeof(string) || field.FieldType.IsEnum))
            return "copied from AdsIds when the AdMob manager starts";
        if (field.Name is "waitForSecondsCache" or "waitForRealTimeSecondsCache")
            return "wait objects by length: one serves every run";
        if (field.FieldType == typeof(HttpClient))
            return "a shared client without state of its own";
        if (type == typeof(AdScheduling))
            return "pooled reload calls: one given back holds no run's work, only the finished routine it reuses for the same owner";
        return null;
    }

    [Fact]
    public void TheResetPutsBackEveryValueOfTheAdLayerThatARunCanChange()
    {
        var values = RunStateOfTheAdLayer();
        Assert.Contains(values, v => v.Name == "AdCallController.CustomActionVideo"); // the search finds the layer
        Assert.Contains(values, v => v.Name == "AdmobManager.Inter.Requested"); // and the state held in its tables

        AdLayerState.Reset();
        var launch = values.Select(v => v.Get()).ToArray();
        try
        {
            foreach (var v in values) v.Set(OtherThan(v.Type, v.Get()));
            AdLayerState.Reset();
            var missed = values.Where((v, i) => !SameLaunchValue(launch[i], v.Get())).Select(v => v.Name).ToList();
            Assert.True(missed.Count == 0, "AdLayerState.Reset does not put back: " + string.Join(", ", missed));
        }
        finally
        {
            for (var i = 0; i < values.Count; i++) values[i].Set(launch[i]);
            AdLayerState.Reset();
        }
    }

    private sealed record Value(string Name, Type Type, Func<object?> Get, Action<object?> Set);

    /// <summary>
    /// Every writable class-wide field of the ad layer, and every writable field of the layer's own
    /// objects that class-wide read-only fields hold (the slot tables); queues and lists of the
    /// runtime's own are checked by what they hold.
    /// </summary>
    private static List<Value> RunStateOfTheAdLayer()
    {
        var values = new List<Value>();
        foreach (var type in AdLayerTypes())
        {
            foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsLiteral || NotRunState(field) is not null) continue;
                var name = type.Name + "." + field.Name;
                if (!field.IsInitOnly)
                {
                    values.Add(new Value(name, field.FieldType, () => field.GetValue(null), x => field.SetValue(null, x)));
                    continue;
                }
                var held = field.GetValue(null);
                if (held is null || held is string || held.GetType().IsValueType) continue;
                if (held.GetType().Assembly == type.Assembly) AddFieldsOf(values, name, held);
                else if (held is IEnumerable items and not Array)
                {
                    foreach (var item in items)
                        if (item is not null && item.GetType().Assembly == type.Assembly) AddFieldsOf(values, name + "[]", item);
                    if (held is ICollection collection) values.Add(CountOf(name, collection));
                }
            }
        }
        return values;
    }

    /// <summary>A runtime collection's length; "changing" it adds one entry, which the reset has to take out.</summary>
    private static Value CountOf(string name, ICollection collection)
    {
        var add = collection.GetType().GetMethods().FirstOrDefault(m => m.Name is "Enqueue" or "Add" or "Push" && m.GetParameters().Length == 1)
            ?? throw new InvalidOperationException($"{name}: no way to add to a {collection.GetType()} is known to this test; add one, or list it.");
        var item = add.GetParameters()[0].ParameterType;
        return new Value(name + ".Count", typeof(int), () => collection.Count, _ => add.Invoke(collection, [OtherThan(item, null)]));
    }

    private static void AddFieldsOf(List<Value> values, string name, object target)
    {
        for (var t = target.GetType(); t is not null && t != typeof(object); t = t.BaseType)
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!field.IsInitOnly)
                    values.Add(new Value(name + "." + field.Name, field.FieldType, () => field.GetValue(target), x => field.SetValue(target, x)));
    }

    /// <summary>The types declared in the ad layer's folders (read from the sources) and those of its namespaces.</summary>
    private static IEnumerable<Type> AdLayerTypes()
    {
        var assembly = typeof(AdCallController).Assembly;
        var root = RepositoryRoot();
        var declared = AdFolders
            .SelectMany(folder => Directory.EnumerateFiles(Path.Combine(root, folder), "*.cs"))
            .SelectMany(file => TypeDeclaration().Matches(File.ReadAllText(file)).Select(m => m.Groups[1].Value))
            .ToHashSet();
        Assert.Contains(nameof(AdCallController), declared);
        return assembly.GetTypes().Where(t =>
            !t.IsDefined(typeof(CompilerGeneratedAttribute)) && !t.IsGenericTypeDefinition &&
            (declared.Contains(t.Name) || AdNamespaces.Contains(t.Namespace)));
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Forecourt.sln"))) return dir.FullName;
        throw new InvalidOperationException("The tests run outside the repository.");
    }

    [GeneratedRegex(@"\b(?:class|struct|record|interface|enum)\s+([A-Za-z_]\w*)")]
    private static partial Regex TypeDeclaration();

    /// <summary>A value of <paramref name="type"/> that a reset has to change back.</summary>
    private static object? OtherThan(Type type, object? current)
    {
        if (type == typeof(bool)) return !(bool)current!;
        if (type == typeof(int)) return (int)current! + 7;
        if (type == typeof(long)) return (long)current! + 7;
        if (type == typeof(float)) return (float)current! + 7f;
        if (type == typeof(double)) return (double)current! + 7.0;
        if (type == typeof(string)) return current + "-changed";
        if (type.IsEnum)
        {
            var others = Enum.GetValues(type).Cast<object>().Where(v => !v.Equals(current)).ToArray();
            return others.Length > 0 ? others[0] : current;
        }
        if (Nullable.GetUnderlyingType(type) is { } inner) return current is null ? OtherThan(inner, Activator.CreateInstance(inner)) : null;
        if (type.IsValueType) throw new InvalidOperationException($"No other value of {type} is known to this test; add one.");
        if (current is not null) return null;
        if (typeof(Delegate).IsAssignableFrom(type))
        {
            var invoke = type.GetMethod("Invoke")!;
            var parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
            return Expression.Lambda(type, Expression.Default(invoke.ReturnType), parameters).Compile();
        }
        if (type.IsAbstract || type.IsInterface) throw new InvalidOperationException($"No value of {type} is known to this test; add one.");
        return RuntimeHelpers.GetUninitializedObject(type);
    }

    /// <summary>Equal values; objects count as the same launch value when both are absent or both of one type (a reset makes new ones).</summary>
    private static bool SameLaunchValue(object? launch, object? now)
    {
        if (launch is null || now is null) return launch is null && now is null;
        if (launch.GetType().IsValueType || launch is string) return launch.Equals(now);
        return launch.GetType() == now.GetType();
    }
}
