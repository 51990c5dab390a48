using System.Numerics;
using Cityborne.Engine;

namespace Cityborne.Content.Player;

/// <summary>A plain orbit camera behind a target, turned by the mouse; stands in the demo until the camera modes arrive.</summary>
public sealed class SimpleFollowCamera : Script
{
    public Transform? target;
    public float distance = 5f, height = 1.6f, sensitivity = 3f;
    [NotCopied] private float yaw, pitch = 15f;

    protected override void LateUpdate()
    {
        if (target == null || !target.gameObject.activeInHierarchy) return;
        // As the game camera: the mouse looks only while the pointer is captured or the right button is
        // held, so the pointer's jump into a new window does not spin the view away from the scene.
        if (Cursor.lockState == CursorLockMode.Locked || Cityborne.Engine.Input.GetMouseButton(1))
        {
            yaw += Cityborne.Engine.Input.GetAxis("Mouse X") * sensitivity;
            pitch = Mathf.Clamp(pitch - Cityborne.Engine.Input.GetAxis("Mouse Y") * sensitivity, -10f, 60f);
        }
        var rot = Quat.Euler(pitch, yaw, 0f);
        var focus = target.position + Vector3.UnitY * height;
        transform.position = focus - Vector3.Transform(Vector3.UnitZ, rot) * distance;
        transform.LookAt(focus);
    }
}
