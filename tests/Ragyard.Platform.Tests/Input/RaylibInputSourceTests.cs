/*
 * Walks the whole Key enum through RaylibInputSource.ToRaylib, so a key added without a window
 * key, or given one already taken, fails here by name.
 */
using Ragyard.Platform.Input;

namespace Ragyard.Platform.Tests.Input;

public class RaylibInputSourceTests
{
    [Fact]
    public void Every_key_the_game_names_has_its_own_window_key()
    {
        var mapped = new Dictionary<Raylib_cs.KeyboardKey, Key>();
        foreach (var k in Enum.GetValues<Key>())
        {
            if (k == Key.None) continue;
            var rk = RaylibInputSource.ToRaylib(k);
            Assert.True(rk.HasValue, $"{k} has no window key");
            Assert.False(mapped.ContainsKey(rk!.Value), $"{k} and {mapped.GetValueOrDefault(rk.Value)} share {rk}");
            mapped.Add(rk.Value, k);
        }
        // Distinctness alone would let two keys swap places, so two pairs are pinned by value.
        Assert.Equal(Raylib_cs.KeyboardKey.Zero, RaylibInputSource.ToRaylib(Key.Alpha0));
        Assert.Equal(Raylib_cs.KeyboardKey.F12, RaylibInputSource.ToRaylib(Key.F12));
    }
}
