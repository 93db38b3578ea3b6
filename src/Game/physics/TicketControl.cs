using JellyRain.Engine;
using JellyRain.Engine.Physics;
using JellyRain.Engine.Tweening;

namespace JellyRain.Game;

/// <summary>The ticket pickup: the first bullet through it sends it flying to the ticket marks, where it adds one ticket.</summary>
public sealed class TicketControl : Component
{
    public Collider2D? ticketCollider2D;
    public GameObject? gameCanvas;
    public GameObject? ticketGroup;
    private TicketsManager? ticketsManager;

    protected override void Start()
    {
        ticketsManager = TicketsManager.Instance;
        ticketCollider2D = GetComponent<Collider2D>();
        gameCanvas = Find("Game_Canvas");
        ticketGroup = gameCanvas?.Find("ticketGroup");
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        // Several bullets can enter in one step: only the first one counts.
        if (ticketCollider2D == null || !ticketCollider2D.Enabled) return;
        if (!BulletTag.IsBullet(other)) return;
        ticketCollider2D.Enabled = false;
        AudioManager.Instance?.PlayAudioEffect("Ticket");
        if (ticketGroup == null) return;
        Tweens.Move(GameObject, ticketGroup.Position, 1.0f)
            .SetEase(Ease.InBack, 1.70158f)
            .OnComplete(() =>
            {
                GameObject.SetActive(false);
                ticketsManager ??= TicketsManager.Instance;
                ticketsManager?.AddTicketsCount();
            });
    }
}
