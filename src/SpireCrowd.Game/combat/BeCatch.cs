namespace SpireCrowd.Game;

/// <summary>The caught marker: a hint over a role waiting on the tower, until that role is gone.</summary>
public sealed class BeCatch : Component
{
    private const float Offset = 120f;

    [NonSerialized] public Role? nowRole;

    /// <summary>Called on the template: a marker in the same canvas that follows <paramref name="targetRole"/>.</summary>
    public BeCatch CreateBeCatched(Role targetRole)
    {
        var marker = Instantiate(this, transform.parent);
        var t = marker.transform;
        t.eulerAngles = Vec3.Zero;
        t.localScale = Vec3.One;
        marker.nowRole = targetRole;
        marker.gameObject.SetActive(true);
        return marker;
    }

    public void DestorySelf() => Destroy(gameObject);

    protected override void Update()
    {
        var role = nowRole;
        if (!role)
        {
            DestorySelf();
            return;
        }
        var body = role!.roleStandGo;
        WidgetPlacement.Place(transform as RectTransform, body ? body!.transform.position : role.transform.position, Offset);
    }
}
