namespace Stepstone.Game;

/// <summary>The view of the board: the player's drags and wheel, and the glides and zooms of the battle itself.</summary>
/// <param name="limit">How far it may go from the middle at the widest zoom.</param>
/// <param name="cell">The limits shrink by this much from the widest zoom to the closest.</param>
/// <param name="give">How it yields to a drag past the limits.</param>
public sealed class BattleCamera(Host host, Vector2 limit, Vector2 cell, Curve give)
{
    public const float Widest = 1;
    public const float Closest = 2;
    public const float Usual = 1.7f;

    /// <summary>Glides and shots cover this many board units a second.</summary>
    public const float Speed = 1000;

    const float SizePerZoom = 0.3f;
    const float ZoomSeconds = 1f / 3;
    const float ZoomPerNotch = 0.1f;
    const float ZoomPull = 90;
    const float DragGain = 200;
    const float LongestPull = 5000;
    const float LongestOvershoot = 500;
    const float LongestTap = 0.2f;
    const float GapLeftAfterASecond = 0.001f;

    bool cameraDrag;
    bool battleMoveDrag;
    bool battleMoveDragSave;
    float drageMove;
    float battleScaleSave = Widest;
    Vector2 touchVector;
    Vector2 battleVector;

    public Vector2 Position
    {
        get => host.BoardCamera.Position;
        private set => host.BoardCamera.Position = value;
    }

    public float battleScaleValue
    {
        get;
        private set => (field, host.BoardCamera.Size) = (value, Camera.RestingSize - (value - Widest) * SizePerZoom);
    } = Widest;

    /// <summary>Whether the present touch has dragged so briefly that it still counts as a click.</summary>
    public bool IsTap => drageMove <= LongestTap;

    Vector2 Limit => limit - (battleScaleValue - Widest) * cell;

    /// <summary>The pointer, in half heights of the canvas from its middle.</summary>
    Vector2 Finger => host.Input.Position / (Host.CanvasSize.Y / 2);

    public void Reset() => (Position, battleScaleValue, battleScaleSave, cameraDrag) = (default, Widest, Widest, false);

    public void AllowDrag(bool allowed) => battleMoveDrag = battleMoveDragSave = allowed;

    /// <summary>Glides there at the camera's own speed unless told how long to take, and gives the wait for it.</summary>
    public Wait GlideTo(Vector2 target, float? seconds = null)
    {
        float duration = seconds ?? Vector2.Distance(Position, target) / Speed;
        host.Routines.Restart(CameraMove(target, duration), BattleTag.CameraMove);
        return Wait.Seconds(duration);
    }

    public void Follow(Node target) => host.Routines.Restart(CameraTargetMove(target), BattleTag.CameraTargetMove);

    public void StopFollowing() => host.Routines.Stop(BattleTag.CameraTargetMove);

    public void ZoomTo(float zoom) => host.Routines.Restart(CameraScale(zoom), BattleTag.CameraScale);

    /// <summary>Returns to the player's own zoom.</summary>
    public void ZoomBack() => ZoomTo(battleScaleSave);

    /// <summary>Closes in for the fight, and makes that the player's own zoom.</summary>
    public void ZoomToUsual() => ZoomTo(battleScaleSave = Usual);

    public void ReadInput()
    {
        switch (host.Input.Touch)
        {
            case TouchPhase.Began when battleMoveDrag && !host.Input.IsOverControl():
                host.Routines.Stop(BattleTag.CameraMove);
                (cameraDrag, battleVector, touchVector) = (true, Position, Finger);
                break;
            case TouchPhase.Moved when battleMoveDrag && cameraDrag:
                drageMove += host.Time.RealDelta;
                var pulled = battleVector + (touchVector - Finger) * DragGain;
                Position = new(Resisted(pulled.X, Limit.X), Resisted(pulled.Y, Limit.Y));
                break;
            case TouchPhase.Ended or TouchPhase.None:
                drageMove = 0;
                CameraDragCancel();
                break;
        }
        if (host.Input.Wheel != 0 && battleMoveDrag && !cameraDrag && !host.Input.IsOverControl())
            Turn(host.Input.Wheel);
    }

    float Resisted(float position, float bound) => Math.Abs(position) - bound is > 0 and var excess
        ? Math.Sign(position) * (bound + give(Math.Min(excess / LongestPull, 1)) * LongestOvershoot)
        : position;

    void Turn(float notches)
    {
        float zoom = Math.Clamp(battleScaleValue + notches * ZoomPerNotch, Widest, Closest);
        Position += Finger * (zoom - battleScaleValue) * ZoomPull;
        battleScaleSave = battleScaleValue = zoom;
    }

    void CameraDragCancel()
    {
        if (!cameraDrag)
            return;
        cameraDrag = false;
        if (Vector2.Clamp(Position, -Limit, Limit) is var inside && inside != Position)
            GlideTo(inside);
    }

    IEnumerator<Wait> CameraMove(Vector2 target, float seconds)
    {
        var start = Position;
        battleMoveDrag = false;
        CameraDragCancel();
        for (float elapsed = 0; elapsed < seconds; elapsed += host.Time.Delta)
        {
            Position = Vector2.Lerp(start, target, elapsed / seconds);
            yield return Wait.Frame;
        }
        (Position, battleMoveDrag) = (target, battleMoveDragSave);
    }

    IEnumerator<Wait> CameraScale(float to)
    {
        float from = battleScaleValue;
        battleMoveDrag = false;
        CameraDragCancel();
        for (float elapsed = 0; elapsed < ZoomSeconds; elapsed += host.Time.Delta)
        {
            battleScaleValue = float.Lerp(from, to, elapsed / ZoomSeconds);
            yield return Wait.Frame;
        }
        battleScaleValue = to;
    }

    IEnumerator<Wait> CameraTargetMove(Node target)
    {
        // The camera may be looking a little beside the unit, as it does at a boss's middle. Closing that gap at once would jolt.
        var gap = Position - target.Position;
        while (true)
        {
            gap *= MathF.Pow(GapLeftAfterASecond, host.Time.Delta);
            Position = target.Position + gap;
            yield return Wait.Frame;
        }
    }
}
