namespace SpireCrowd.Game;

/// <summary>
/// The game's single input component. It does not poll on its own: the crowd controller calls
/// <see cref="InvokeUpdate"/> once per frame, which reads the primary touch (the left mouse button inside the
/// desktop editor), ignores presses on widgets and reports began / moved / finished to one callback.
/// </summary>
public class TouchBase : Component
{
    public enum TouchBaseType
    {
        TouchBegan = 0,
        TouchMove = 1,
        TouchFinished = 2,
    }

    public enum ArrowType
    {
        Null = 0,
        Up = 1,
        Right = 2,
        Down = 3,
        Left = 4,
    }

    public delegate void OnTouched(int index, TouchBaseType touchType, Vec3 touchPos);
    public delegate void OnLongTap(TouchBaseType touchType, Vec3 touchPos);
    public delegate void OnGesture(TouchBaseType touchType, ArrowType arrowType, Vec3 touchPos);

    [NonSerialized] public OnTouched? onTouched;
    [NonSerialized] public OnLongTap? onLongTap;
    [NonSerialized] public OnGesture? onGesture;
    [NonSerialized] public bool touchStarted;

    public void RegistTouchFunc(OnTouched callFunc) => onTouched = callFunc;

    public void RegistLongTapFunc(OnLongTap callFunc) => onLongTap = callFunc;

    public void RegistArrowTapFunc(OnGesture callFunc) => onGesture = callFunc;

    protected void ActiveOnTouched(int index, TouchBaseType touchType, Vec3 point) => onTouched?.Invoke(index, touchType, point);

    protected void ActiveOnLongTap(TouchBaseType touchType, Vec3 point) => onLongTap?.Invoke(touchType, point);

    protected void ActiveOnGesture(TouchBaseType touchType, ArrowType arrowType, Vec3 touchPos) => onGesture?.Invoke(touchType, arrowType, touchPos);

    private void TouchEvent(TouchBaseType type, Vec3 point) => onTouched?.Invoke(0, type, point);

    /// <summary>The per-frame poll; <paramref name="timDelta"/> is not used.</summary>
    public void InvokeUpdate(float timDelta)
    {
        // Only the desktop editors read the mouse; phones and desktop players read touches.
        var platform = Application.platform;
        if (platform is RuntimePlatform.OSXEditor or RuntimePlatform.WindowsEditor) PollMouse();
        else PollTouch();
    }

    private void PollTouch()
    {
        if (Input.touchCount == 0) return;
        var touch = Input.GetTouch(0);
        if (touch.phase is TouchPhase.Began or TouchPhase.Moved)
        {
            if (EventSystem.IsPointerOverGameObject(touch.fingerId))
            {
                touchStarted = false;
                return;
            }
            touchStarted = true;
        }
        else if (!touchStarted)
        {
            return;
        }

        TouchBaseType type;
        switch (touch.phase)
        {
            case TouchPhase.Began: type = TouchBaseType.TouchBegan; break;
            case TouchPhase.Moved: type = TouchBaseType.TouchMove; break;
            case TouchPhase.Ended:
            case TouchPhase.Canceled: type = TouchBaseType.TouchFinished; break;
            default: return; // held still: the consumer keeps its own held state
        }
        TouchEvent(type, new Vec3(touch.position.X, touch.position.Y, 0f));
    }

    private void PollMouse()
    {
        if (EventSystem.IsPointerOverGameObject()) return;
        TouchBaseType type;
        if (Input.GetMouseButton(0))
        {
            touchStarted = true;
            type = Input.GetMouseButtonDown(0) ? TouchBaseType.TouchBegan : TouchBaseType.TouchMove;
        }
        else if (touchStarted)
        {
            touchStarted = false;
            type = TouchBaseType.TouchFinished;
        }
        else
        {
            return;
        }
        TouchEvent(type, Input.mousePosition);
    }
}
