-- The company scene, reached by the home window's company button: the office building with its lobby
-- and four floors. Entering it builds the floors, opens them and hires a first team; the company window
-- on top hires more, sends staff to rest, makes them speak and leads back home.
local Office = require("Sim.Office")

local SimGameScene = {
    sceneAsset = "Assets/ABRes/Scenes/SimGameScene.vessa",
    windows = { "SimGameWindow" },
}

SimGameScene.FIRST_TEAM = 8
-- The top of the highest floor, from which the camera's upper limit is set.
SimGameScene.BUILDING_TOP = 18.5
-- Half the height of the tallest phone's view, by which the camera's limits sit below the view's edges.
SimGameScene.VIEW_HALF = 12.18

function SimGameScene.OnEnter(_)
    Sound.Music(Sound.MUSIC_HOME)
    if not Office.Start() then
        return
    end
    local camera = OperationSim.SimCamera.Instance
    if camera then
        camera:SetTopPoint(SimGameScene.BUILDING_TOP - SimGameScene.VIEW_HALF)
    end
    for _ = 1, SimGameScene.FIRST_TEAM do
        Office.Hire()
    end
end

function SimGameScene.OnLeave(_)
    Office.Stop()
end

return SimGameScene
