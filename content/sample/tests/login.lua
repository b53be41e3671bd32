-- The sample's login flow: boot with no content server, see the login window with the version and the
-- channel the scripts were handed, press start and arrive in the main scene.
-- Run it: Zephra.Client --test content/sample/tests/login.lua --package out/package
boot()
wait_for_scene("LoginScene")
wait_for_window("LoginWindow")
wait_for_text("LoginWindow/Version", "1.1.1")
expect(text_of("LoginWindow/Channel"):find("taptap", 1, true), "the channel shows taptap")
-- A moment on the login window before pressing start (the recorded run's picture is taken here).
run_frames(30)
click("LoginWindow/StartButton")
wait_for_scene("MainScene")
wait_for_window("MainWindow")
