-- The sample's way into the driving mini-game: log in, press the home window's drive button and watch the
-- countdown begin. Run it: Zephra.Client --test content/sample/tests/drive.lua --package out/package
boot()
wait_for_scene("LoginScene")
wait_for_window("LoginWindow")
click("LoginWindow/StartButton")
wait_for_scene("MainScene")
wait_for_window("MainWindow")
click("MainWindow/DriveButton")
wait_for_scene("CarScene")
run_frames(240)
