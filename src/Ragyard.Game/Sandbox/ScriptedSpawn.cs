using System.Numerics;
using Ragyard.Platform.Content;
using Ragyard.Platform.Scenes;

namespace Ragyard.Game.Sandbox;

/// <summary>
/// How a played input script's spawn event puts an object in a map: under a name no other object
/// carries ("Crate", "Crate (1)"), and known to the map as a palette spawn is (in the blackboard's
/// list of spawned objects, and a step of the undo history), so that delete-all, saving and undo see
/// what a script placed. Outside a map (no blackboard) it is only the copy.
/// </summary>
public static class ScriptedSpawn
{
    public static SceneObject Spawn(Scene scene, Template template, Vector2 world)
    {
        var spawned = scene.InstantiateUniquelyNamed(template, new Vector3(world, 0));
        var data = SceneBlackboard.Find(scene, out _);
        if (data != null)
        {
            data.allObjectsInstantiated.Add(spawned);
            UndoHistoryScript.Of(data)?.RecordSpawn(spawned);
        }
        return spawned;
    }
}
