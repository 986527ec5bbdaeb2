/*
 * Works out one resting position of the scroll content per page and moves the content between
 * them. Start measures the pages, jumps to the starting page and hooks up the buttons. After that,
 * buttons and drag ends choose a target through LerpToPage, and Update eases the content there
 * while _lerp is set. A new drag clears _lerp, so the finger and the easing never pull against
 * each other. _currentPage names the target as soon as a turn begins, not when the movement ends.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Game.FrontEnd;

/// <summary>
/// Turns the scroll view on its element into pages that snap: a slow drag settles on the
/// nearest page, a fast swipe turns one page, optional buttons step a page, and an optional
/// row of indicator images lights the current page. Page turns by button or swipe tell the
/// level grid, which replays the entrance of the buttons on the new page.
/// </summary>
public sealed class ScrollSnapRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public int startingPage;

    /// <summary>
    /// A swipe must take less than this many seconds and travel further than
    /// fastSwipeThresholdDistance.
    /// </summary>
    public float fastSwipeThresholdTime = 0.3f;

    public int fastSwipeThresholdDistance = 100;

    public float decelerationRate = 10f;

    public GameObject? prevButton;

    public GameObject? nextButton;

    /// <summary>Indicator image of the other pages; <see cref="SpriteId.None"/> leaves the indicator out.</summary>
    public SpriteId unselectedPage;

    /// <summary>Indicator image of the current page; <see cref="SpriteId.None"/> leaves the indicator out.</summary>
    public SpriteId selectedPage;

    public Transform? pageSelectionIcons;

    public int _currentPage;

    public MissionSelectionUI? _missionSelectionUI;

    /// <summary>
    /// One page length, set with the page positions. A drag this long or longer is not a swipe and
    /// settles on the nearest page.
    /// </summary>
    private int _fastSwipeThresholdMaxLimit;
    private ScrollRect? _scrollRectComponent;
    private RectTransform? _scrollRectRect;
    private RectTransform? _container;
    private bool _horizontal;
    private int _pageCount;
    private bool _lerp;
    private Vector2 _lerpTo;
    /// <summary>
    /// Where the content must sit to show each page, by page index; the negative of the page's own
    /// position inside the content.
    /// </summary>
    private readonly List<Vector2> _pagePositions = new();
    private bool _dragging;
    private float _timeStamp;
    private Vector2 _startPosition;
    private bool _showPageSelection;
    /// <summary>
    /// Index of the indicator now lit, or -1 while none is.
    /// </summary>
    private int _previousPageSelectionIndex;
    private readonly List<Image?> _pageSelectionImages = new();

    /// <summary>A snapping movement is running.</summary>
    public bool IsSnapping => _lerp;

    public int PageCount => _pageCount;

    protected override void Start()
    {
        _scrollRectComponent = GetComponent<ScrollRect>();
        _scrollRectRect = (RectTransform)transform;
        _container = _scrollRectComponent?.content;
        _pageCount = _container?.childCount ?? 0;
        // Exactly one direction must be enabled. Both, neither or a missing ScrollRect falls
        // through to the warning and horizontal paging.
        if (_scrollRectComponent is { horizontal: true, vertical: false })
        {
            _horizontal = true;
        }
        else if (_scrollRectComponent is { horizontal: false, vertical: true })
        {
            _horizontal = false;
        }
        else
        {
            Log.Warning("Confusing setting of horizontal/vertical direction. Default set to horizontal.");
            _horizontal = true;
        }
        _lerp = false;
        // The order matters: SetPage reads the positions filled here, and InitPageSelection
        // compares the icon count with the page count and must run before an indicator is lit.
        SetPagePositions();
        SetPage(startingPage);
        InitPageSelection();
        if (_showPageSelection)
        {
            SetPageSelection(startingPage);
        }
        nextButton?.GetComponent<Button>()?.onClick.AddListener(NextScreen);
        prevButton?.GetComponent<Button>()?.onClick.AddListener(PreviousScreen);
    }

    protected override void Update()
    {
        if (!_lerp || _container is null)
        {
            return;
        }
        // The share of the remaining distance covered this frame: at rate 10, a 0.016 second frame
        // covers 16 percent. The cap at 1 makes a frame of 0.1 seconds or longer land on the
        // target instead of overshooting.
        var decelerate = MathF.Min(decelerationRate * Time.deltaTime, 1f);
        _container.anchoredPosition = Vector2.Lerp(_container.anchoredPosition, _lerpTo, decelerate);
        // Easing only creeps closer, so within half a unit (0.25 squared) the content is put
        // exactly on the target and the movement ends.
        if (Vector2.DistanceSquared(_container.anchoredPosition, _lerpTo) < 0.25f)
        {
            _container.anchoredPosition = _lerpTo;
            _lerp = false;
            // Clears the scroll view's own leftover speed, which could carry the content off the
            // page again.
            _scrollRectComponent?.StopMovement();
        }
        if (_showPageSelection)
        {
            SetPageSelection(GetNearestPage());
        }
    }

    /// <summary>
    /// Runs once, from Start, so a later change of the view's size or of the page count is not
    /// picked up.
    /// </summary>
    private void SetPagePositions()
    {
        if (_container is null || _scrollRectRect is null)
        {
            return;
        }
        int width = 0, height = 0, containerWidth = 0, containerHeight = 0;
        Vector2 offset;
        if (_horizontal)
        {
            width = (int)_scrollRectRect.rect.width;
            // Whole-number division: a width of 801 gives an offset of 400.
            offset = new Vector2(width / 2, 0);
            containerWidth = width * _pageCount;
            _fastSwipeThresholdMaxLimit = width;
        }
        else
        {
            height = (int)_scrollRectRect.rect.height;
            offset = new Vector2(0, height / 2);
            containerHeight = height * _pageCount;
            _fastSwipeThresholdMaxLimit = height;
        }
        var newSize = new Vector2(containerWidth, containerHeight);
        _container.sizeDelta = newSize;
        _container.anchoredPosition = new Vector2(containerWidth / 2, containerHeight / 2);
        _pagePositions.Clear();
        for (var i = 0; i < _pageCount; i++)
        {
            var page = (RectTransform)_container.GetChild(i);
            // With three pages 800 wide, the content is 2400 wide and the pages sit at -800, 0 and
            // 800. The vertical case is negated so that the first page is at the top: at height
            // 600 they sit at 600, 0 and -600.
            var position = _horizontal
                ? new Vector2((i * width) - (containerWidth / 2) + offset.X, 0f)
                : new Vector2(0f, -((i * height) - (containerHeight / 2) + offset.Y));
            page.localPivotPosition = position;
            // The content moves opposite to the page it shows: 800, 0 and -800 in the horizontal
            // example.
            _pagePositions.Add(-position);
        }
    }

    /// <summary>
    /// Jumps without easing; an index outside the pages is moved to the nearest end.
    /// </summary>
    private void SetPage(int aPageIndex)
    {
        if (_pageCount == 0 || _container is null)
        {
            return;
        }
        aPageIndex = Math.Clamp(aPageIndex, 0, _pageCount - 1);
        _container.anchoredPosition = _pagePositions[aPageIndex];
        _currentPage = aPageIndex;
    }

    private void LerpToPage(int aPageIndex)
    {
        if (_pageCount == 0)
        {
            return;
        }
        // Stepping past either end just settles on that end page again.
        aPageIndex = Math.Clamp(aPageIndex, 0, _pageCount - 1);
        _lerpTo = _pagePositions[aPageIndex];
        _lerp = true;
        // Set at once, so two quick presses of the next button from page 0 aim for page 2 even if
        // the first movement is still running.
        _currentPage = aPageIndex;
    }

    private void InitPageSelection()
    {
        _showPageSelection = unselectedPage != SpriteId.None && selectedPage != SpriteId.None;
        if (!_showPageSelection)
        {
            return;
        }
        // Icons are matched to pages by index, so a different count turns the indicators off
        // altogether.
        if (pageSelectionIcons is null || pageSelectionIcons.childCount != _pageCount)
        {
            _showPageSelection = false;
            Log.Warning("Different count of pages and selection icons - will not show page selection");
            return;
        }
        _previousPageSelectionIndex = -1;
        _pageSelectionImages.Clear();
        for (var i = 0; i < pageSelectionIcons.childCount; i++)
        {
            var image = pageSelectionIcons.GetChild(i).gameObject.GetComponent<Image>();
            if (image is null)
            {
                Log.Warning("Page selection icon at position " + i + " is missing Image component");
            }
            // A missing image is stored as null to keep later icons lined up with their pages.
            _pageSelectionImages.Add(image);
        }
    }

    private void SetPageSelection(int aPageIndex)
    {
        // The unsigned comparison refuses negative indexes along with those past the last icon. An
        // unchanged index returns early, as this is called on every snapping frame and drag event.
        if (_previousPageSelectionIndex == aPageIndex || (uint)aPageIndex >= (uint)_pageSelectionImages.Count)
        {
            return;
        }
        if (_previousPageSelectionIndex >= 0 && _pageSelectionImages[_previousPageSelectionIndex] is { } previous)
        {
            previous.sprite = unselectedPage;
            previous.SetNativeSize();
        }
        if (_pageSelectionImages[aPageIndex] is { } current)
        {
            current.sprite = selectedPage;
            current.SetNativeSize();
        }
        _previousPageSelectionIndex = aPageIndex;
    }

    public void NextScreen()
    {
        // The page must turn first, because the level grid reads _currentPage inside next.
        LerpToPage(_currentPage + 1);
        _missionSelectionUI?.next();
    }

    public void PreviousScreen()
    {
        LerpToPage(_currentPage - 1);
        _missionSelectionUI?.pre();
    }

    private int GetNearestPage()
    {
        if (_container is null || _pagePositions.Count == 0)
        {
            return _currentPage;
        }
        var current = _container.anchoredPosition;
        var distance = float.MaxValue;
        var nearest = _currentPage;
        for (var i = 0; i < _pagePositions.Count; i++)
        {
            var d = Vector2.DistanceSquared(current, _pagePositions[i]);
            // Squared distances rank the same as real ones. The strict comparison gives a tie to
            // the lower page index.
            if (d < distance)
            {
                distance = d;
                nearest = i;
            }
        }
        return nearest;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        _lerp = false;
        // Makes the first OnDrag of this gesture record a new start time and position.
        _dragging = false;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (_container is null)
        {
            return;
        }
        if (!_dragging)
        {
            _dragging = true;
            // Unscaled time keeps the swipe limit in real seconds even if the game clock is slowed
            // or stopped.
            _timeStamp = Time.unscaledTime;
            _startPosition = _container.anchoredPosition;
        }
        else if (_showPageSelection)
        {
            SetPageSelection(GetNearestPage());
        }
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (_container is null)
        {
            return;
        }
        // Positive means towards the next page in both directions, as the content moves left or up
        // to get there. Going from 800 to 640 gives 160: within 0.2 seconds that turns to page 1,
        // but over 0.5 seconds it settles back on page 0, still the nearest.
        var difference = _horizontal
            ? _startPosition.X - _container.anchoredPosition.X
            : _container.anchoredPosition.Y - _startPosition.Y;
        if (Time.unscaledTime - _timeStamp < fastSwipeThresholdTime
            && MathF.Abs(difference) > fastSwipeThresholdDistance
            && MathF.Abs(difference) < _fastSwipeThresholdMaxLimit)
        {
            if (difference > 0)
            {
                NextScreen();
            }
            else
            {
                PreviousScreen();
            }
        }
        else
        {
            LerpToPage(GetNearestPage());
        }
        _dragging = false;
    }
}
