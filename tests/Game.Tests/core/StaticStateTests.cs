using System.Reflection;
using System.Runtime.CompilerServices;

namespace RagBrawl.Game.Tests.core;

/// <summary>
/// What the game keeps lives on the runtime (a manager's registration, a <c>RuntimeLocal</c>), so a new runtime is
/// a clean start. A static field that can change outlives its runtime and leaks into the next one.
/// </summary>
public sealed class StaticStateTests
{
    // Left static on purpose.
    private static readonly HashSet<string> Allowed = new()
    {
        "RagBrawl.Game.Core.DebugLog.Enabled",               // a process-wide diagnostic switch read from the environment
    };

    private static readonly Type[] MutableCollections =
        { typeof(List<>), typeof(Dictionary<,>), typeof(HashSet<>), typeof(SortedDictionary<,>), typeof(Queue<>), typeof(Stack<>) };

    [Fact]
    public void The_game_keeps_no_changeable_state_in_static_fields()
    {
        var found = new List<string>();
        foreach (var type in typeof(GameEvents).Assembly.GetTypes())
        {
            if (type.IsDefined(typeof(CompilerGeneratedAttribute), false) || type.Name.Contains('<')) continue;
            foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsLiteral) continue;
                string name = field.Name;
                if (name.Contains('<'))
                {
                    // an auto-property's backing field is state too; other compiler fields (lambda caches) are not
                    if (!name.EndsWith(">k__BackingField", StringComparison.Ordinal)) continue;
                    name = name[1..name.IndexOf('>')];
                }
                bool changeable = !field.IsInitOnly || IsMutableCollection(field.FieldType);
                string fullName = type.FullName!.Replace('+', '.') + "." + name;
                if (changeable && !Allowed.Contains(fullName)) found.Add(fullName);
            }
        }
        Assert.Empty(found);
    }

    private static bool IsMutableCollection(Type type) =>
        type.IsGenericType && Array.IndexOf(MutableCollections, type.GetGenericTypeDefinition()) >= 0;
}
