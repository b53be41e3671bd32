using OperationSim;
using ZephraEngine;

// The office simulation, for the company scene's scripts.
[assembly: LuaHostClass(typeof(CompanyManager))]
[assembly: LuaHostClass(typeof(StaffManager))]
[assembly: LuaHostClass(typeof(CharacterController))]
[assembly: LuaHostClass(typeof(StaffData))]
[assembly: LuaHostClass(typeof(StaffStateEnum))]
[assembly: LuaHostClass(typeof(StaffEnum))]
[assembly: LuaHostClass(typeof(StaffTypeEnum))]
[assembly: LuaHostClass(typeof(StaffStateMachine))]
[assembly: LuaHostClass(typeof(SimLineManager))]
[assembly: LuaHostClass(typeof(SimLines))]
[assembly: LuaHostClass(typeof(SimPoint))]
[assembly: LuaHostClass(typeof(DeskObject))]
[assembly: LuaHostClass(typeof(SimCamera))]
[assembly: LuaHostClass(typeof(SceneTouch))]
[assembly: LuaHostClass(typeof(CompanyEditor))]
[assembly: LuaHostClass(typeof(UtilVector))]
