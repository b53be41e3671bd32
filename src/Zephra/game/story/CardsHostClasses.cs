using AVG;
using Vessa;
using ZephraEngine;

// Drag and drop, the snapping list and the card battle. Nested types (the ring's AnchorPoint and PackedData)
// come with their class.
[assembly: LuaHostClass(typeof(UIEventExtensionBase))]
[assembly: LuaHostClass(typeof(AutoAdsorption))]
[assembly: LuaHostClass(typeof(DragDirection))]
[assembly: LuaHostClass(typeof(ScrollRectPlus))]
[assembly: LuaHostClass(typeof(ScrollRectItem))]
[assembly: LuaHostClass(typeof(BattleRingController))]
[assembly: LuaHostClass(typeof(BattleActionPoint))]
[assembly: LuaHostClass(typeof(BattleCardSprite))]
[assembly: LuaHostClass(typeof(BattleFaceCard))]
[assembly: LuaHostClass(typeof(BattleFinishTurn))]
[assembly: LuaHostClass(typeof(BattleUltraSkill))]
[assembly: LuaHostClass(typeof(BattleCardData))]
[assembly: LuaHostClass(typeof(SpriteUtil))]
[assembly: LuaHostClass(typeof(CardWindow))]

// The engine pieces the card scripts reach: flat card meshes and the 2D colliders the pieces are found by.
[assembly: LuaHostClass(typeof(MeshRenderer))]
[assembly: LuaHostClass(typeof(Collider2D))]
[assembly: LuaHostClass(typeof(BoxCollider2D))]
