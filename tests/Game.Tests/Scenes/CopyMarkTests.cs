using System.Reflection;
using CityDrift.Engine;
using CityDrift.Services;
using Xunit;

namespace CityDrift.Game.Tests.Scenes;

public class CopyMarkTests
{
    /// <summary>
    /// The copier reads only its own marks ([DeepCopy], [NotCopied]); the serializer's marks mean nothing to it, so
    /// one left on a field (a merge, a habit) would silently hand run-time state to every copy of the component.
    /// </summary>
    [Fact]
    public void No_type_of_ours_carries_the_serializers_marks()
    {
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var found = new[] { typeof(Runtime).Assembly, typeof(StandIns).Assembly, typeof(CityDrift.Game.Gameplay.GameManager).Assembly }
            .SelectMany(a => a.GetTypes())
            .SelectMany(t => t.GetFields(all).Where(f => f.IsDefined(typeof(NonSerializedAttribute), false)).Select(f => t.Name + "." + f.Name)
                .Concat(t.IsDefined(typeof(SerializableAttribute), false) && !t.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false) ? new[] { t.Name } : Array.Empty<string>()))
            .ToList();
        Assert.True(found.Count == 0, "serializer's marks on: " + string.Join(", ", found));
    }
}
