/*
 * Supplies the strings that callers pass to Pools to spawn or free copies by template. Pools.Init
 * keys each pool by its template object's name and PoolDict compares keys ordinally, so a value
 * must equal that name exactly, case included. A name with no pool makes the dictionary lookup
 * throw rather than return nothing.
 */
namespace Beatstair.Game.PoolAssets;

/// <summary>Names of the templates the game spawns; each is a pool key.</summary>
public static class PoolData
{
    public const string TEMPLATE_BLOCK = "Block";
    public const string TEMPLATE_ZIGZAG_WALL = "Zigzag_Wall";
    public const string TEMPLATE_ZIGZAG_LINE = "Zigzag_Line";
    public const string TEMPLATE_ZIGZAG_GROUND = "Zigzag_Ground";
    public const string TEMPLATE_ZIGZAG_NODE = "Zigzag_Node";
    public const string TEMPLATE_ZIGZAG_NODE_ZIGZAGTOLINE = "Zigzag_Node_ZigZagToLine";
    public const string TEMPLATE_LINE_NODE_LINETOZIGZAG = "Line_Node_LineToZigZag";
    public const string TEMPLATE_LINE_LINE = "Line_Line";
    public const string TEMPLATE_NODE_START = "Node_Start";
    public const string TEMPLATE_NODE_END = "Node_End";
    /// <summary>
    /// From here on the values do not resemble the constants' names; search by value to find the
    /// template object.
    /// </summary>
    public const string TEMPLATE_PICKITEM_NORMAL = "3D_PickItem_04";
    public const string TEMPLATE_PICKITEM_PERFECT = "DemoExplosion";
    public const string TEMPLATE_DIE_ANIM = "LightMuzzleNormal";
    public const string TEMPLATE_COMBO_PERFECT = "ArcanePillarBlast";
    public const string TEMPLATE_END_ANIM = "ArcaneShield";
}
