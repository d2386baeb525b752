#pragma warning disable IDE1006
using System.Numerics;
using Ragyard.Game.Sandbox;
using Ragyard.Platform.Input;
using Ragyard.Platform.Scenes;

namespace Ragyard.Game.Controls;

/// <summary>
/// The map camera: in move-camera mode a drag pans the view; otherwise it glides after the followed
/// object, but only while that object is also the selected one, so selecting something else pauses the
/// following and selecting the followed object again resumes it.
/// </summary>
public sealed class CameraScript : Component
{
    /// <summary>The map's blackboard.</summary>
    public TemporaryDataScript? temporaryDataScript;

    /// <summary>Kept for the level data; the camera does not use it.</summary>
    public Vector3 touchStartPosition;

    /// <summary>The frame rate the maps run at.</summary>
    public const int TargetFrameRate = 60;

    CameraDragPan? dragPan;
    CameraChase? chase;

    protected override void Awake()
    {
        Time.targetFrameRate = TargetFrameRate;
        dragPan = GetComponent<CameraDragPan>();
        chase = GetComponent<CameraChase>();
    }

    protected override void Start()
    {
        if (dragPan != null) dragPan.enabled = false;
        if (chase != null)
        {
            chase.ClearDestination();
            chase.enabled = false;
        }
    }

    protected override void Update() => MoveCamera();

    void MoveCamera()
    {
        var data = temporaryDataScript;
        if (data == null) return;
        if (data.moveCameraButtonClicked)
        {
            if (dragPan != null) dragPan.enabled = true;
            data.cameraIsFollowingObject = false;
        }
        else if (dragPan != null) dragPan.enabled = false;

        // The camera follows only while the followed object is also the selected one.
        if (data.cameraIsFollowingObject && data.CameraFollowedObject() is { } followed && data.IsSelected(followed))
        {
            if (chase != null)
            {
                chase.enabled = true;
                var p = followed.transform.position;
                chase.SetDestination(new Vector2(p.X, p.Y));
                return;
            }
        }
        if (chase != null)
        {
            chase.enabled = false;
            chase.ClearDestination();
        }
    }
}
