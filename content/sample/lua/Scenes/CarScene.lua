-- The driving mini-game, reached by the home window's drive button. The scene itself holds the whole
-- level (road, car, countdown, distance and the exit button back to the main scene), driven by host
-- components; the script side only routes the scene.
local CarScene = {
    sceneAsset = "Assets/ABRes/Scenes/CarScene.vessa",
}

return CarScene
