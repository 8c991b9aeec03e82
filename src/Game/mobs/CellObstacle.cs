using Engine;

/// <summary>Blocks the grid cell it stands on; a dynamic one follows its object every frame.</summary>
public sealed class CellObstacle : Component, IUpdate
{
    public bool dynamic;
    public Node? currentNode;

    protected override void Start() => Check();

    public void Update()
    {
        if (dynamic) Check();
    }

    protected override void OnDisable()
    {
        if (currentNode != null) currentNode.walkable = true;
        currentNode = null;
    }

    public void Check()
    {
        var grid = CellsGrid.instance;
        if (grid == null) return;
        if (currentNode != null) currentNode.walkable = true;
        currentNode = grid.GetNode(Transform.Position);
        currentNode.walkable = false;
    }
}
