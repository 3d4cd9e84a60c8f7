using System.Numerics;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Physics;
using PedalBridge.Engine.Rendering;
using PedalBridge.Game.platform;

namespace PedalBridge.Game.look;

/// <summary>
/// Draws a bike's two tyres where its suspension holds them: on the ground it stands on (a laid ramp
/// included) rather than at full travel, so they never sink into what they ride on. Moves drawn parts
/// only, just before a frame is drawn; the wheels' physics is the kit's.
/// </summary>
public sealed class WheelPose : DrawnPose
{
    public KitBike? Bike;

    private MeshRenderer? model;
    private int front = -1, rear = -1;
    private float restY;

    protected override void Start()
    {
        model = GetComponent<MeshRenderer>();
        if (model is null)
        {
            return;
        }
        // The tyres are the model's two cylinders lowest down, one ahead of the centre and one behind.
        for (int i = 0; i < model.Parts.Count; i++)
        {
            var p = model.Parts[i];
            if (p.Kind != MeshKind.Cylinder || p.Custom is not null)
            {
                continue;
            }
            if (p.Offset.Z > 0 && (front < 0 || p.Offset.Y < model.Parts[front].Offset.Y))
            {
                front = i;
            }
            else if (p.Offset.Z < 0 && (rear < 0 || p.Offset.Y < model.Parts[rear].Offset.Y))
            {
                rear = i;
            }
        }
        if (front >= 0)
        {
            restY = model.Parts[front].Offset.Y;
        }
    }

    protected override void PlaceForDraw()
    {
        if (model is null || Bike is null || front < 0 || rear < 0 || Bike.Crashed)
        {
            return;
        }
        Place(front, Bike.FrontWheel);
        Place(rear, Bike.RearWheel);
    }

    private void Place(int part, WheelCollider? wheel)
    {
        if (wheel is null)
        {
            return;
        }
        wheel.GetWorldPose(out var at, out _);
        float y = Transform.InverseTransformPoint(at).Y;
        // A compressed spring lifts the tyre towards the frame; a hanging wheel stays where the model drew it.
        y = Math.Clamp(y, restY, restY + wheel.SuspensionDistance);
        var p = model!.Parts[part];
        if (p.Offset.Y != y)
        {
            model.SetPart(part, p with { Offset = new Vector3(p.Offset.X, y, p.Offset.Z) });
        }
    }
}
