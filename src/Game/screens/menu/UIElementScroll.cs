using System.Collections;
using System.Numerics;
using Storyloom.Engine;
using Storyloom.Engine.UI;

namespace UI;

/// <summary>
/// A horizontal pager: the content of a scroll view moves one page per flick, page dots show where it stands, and it
/// advances by itself every few seconds (back to the first page after the last).
/// </summary>
public class UIElementScroll : Behaviour
{
    public const float DotSize = 30;
    public const float CurrentDotSize = 45;

    // Scene values.
    public ScrollRect? scrollRect;
    public SceneObject? panelPoints;
    public SceneObject? dotTemplate;

    public int currentPage;
    public int pageCount;
    public float pageWidth;
    public float targetX;
    public float startX;
    public float swipeThreshold = 50;
    public float moveDuration = 0.5f;
    public float autoAdvanceInterval = 8;

    public Tween? moveTween;
    public List<SceneObject> dots = new();

    private Routine? _autoAdvance;

    protected override void Awake()
    {
        if (scrollRect is null) return;
        scrollRect.OnDragEvent.AddListener(OnDrag);
        scrollRect.OnEndDragEvent.AddListener(OnEndDrag);
    }

    private Transform? ContentTransform => scrollRect?.Content?.SceneObject.Transform;

    /// <summary>Called by the owner once its cards are placed: <paramref name="count"/> pages of <paramref name="width"/>.</summary>
    public void SetupPages(float width, int count)
    {
        pageCount = count;
        pageWidth = width;
        targetX = startX = ContentTransform?.LocalPosition.X ?? 0;
        CreatePageDots();
        RefreshPageDots();
        if (_autoAdvance is { IsDone: false }) _autoAdvance.Stop();
        _autoAdvance = StartRoutine(AutoAdvanceRoutine());
    }

    private void CreatePageDots()
    {
        foreach (var dot in dots) World.Destroy(dot);
        dots = new List<SceneObject>();
        if (dotTemplate is null || panelPoints is null) return;
        for (var i = 0; i < pageCount; i++)
        {
            var dot = World.Instantiate(dotTemplate, panelPoints);
            dot.SetActive(true);
            dots.Add(dot);
        }
    }

    public void RefreshPageDots()
    {
        for (var i = 0; i < dots.Count; i++)
        {
            var size = i == currentPage ? CurrentDotSize : DotSize;
            dots[i].Rect().SizeDelta = new Vector2(size, size);
        }
    }

    /// <summary>One drag event: a movement past the threshold turns at most one page and stops the rest of the
    /// gesture from turning more (the scroll view is off until the move ends).</summary>
    public void OnDrag(PointerEventData e) => Swipe(e.Delta.X);

    /// <summary>One drag event's horizontal movement <paramref name="d"/> (screen pixels).</summary>
    public void Swipe(float d)
    {
        if (scrollRect is null || !scrollRect.IsActiveAndEnabled) return;
        if (MathF.Abs(d) <= swipeThreshold) return;
        if (d > 0 && currentPage > 0)
        {
            scrollRect.Enabled = false;
            currentPage--;
            targetX += pageWidth;
        }
        else if (d < 0 && currentPage < pageCount - 1)
        {
            scrollRect.Enabled = false;
            currentPage++;
            targetX -= pageWidth;
        }

        MoveToCurrentPage();
    }

    /// <summary>The end of a drag snaps back to the current page.</summary>
    public void OnEndDrag(PointerEventData e)
    {
        var content = ContentTransform;
        if (content is null) return;
        content.TweenLocalMoveX(targetX, moveDuration).OnComplete(() =>
        {
            if (scrollRect != null) scrollRect.Enabled = true;
        });
    }

    public void MoveToCurrentPage()
    {
        var content = ContentTransform;
        if (content is null) return;
        moveTween?.Kill();
        moveTween = content.TweenLocalMoveX(targetX, moveDuration).OnComplete(OnPageMoved);
    }

    private void OnPageMoved()
    {
        if (scrollRect != null) scrollRect.Enabled = true;
        RefreshPageDots();
    }

    private IEnumerator AutoAdvanceRoutine()
    {
        var wait = new WaitForSeconds(autoAdvanceInterval);
        while (true)
        {
            yield return wait;
            if (currentPage < pageCount - 1)
            {
                currentPage++;
                targetX -= pageWidth;
            }
            else
            {
                currentPage = 0;
                targetX = startX;
            }

            MoveToCurrentPage();
        }
    }
}
