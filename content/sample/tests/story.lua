-- The sample's story flow: log in, go from home to the story, reveal the hidden words one tap at a time
-- until the floor comes, swipe the floor open once it takes swipes, and go home.
-- Run it: Zephra.Client --test content/sample/tests/story.lua --package out/package
boot()
wait_for_scene("LoginScene")
wait_for_window("LoginWindow")
click("LoginWindow/StartButton")
wait_for_scene("MainScene")
wait_for_window("MainWindow")
click("MainWindow/StoryButton")
wait_for_window("StoryWindow")
run_frames(40)
-- The first word revealed, the second still hidden; the pointer slides to the button.
click("StoryWindow/Panel/Background/NextButton")
run_frames(50)
for _ = 1, 7 do
    click("StoryWindow/Panel/Background/NextButton")
    run_frames(10)
end
expect(text_of("StoryWindow/Panel/Background/Story/Line") == "The note says: swipe the floor.", "the last line is read")
-- The floor takes swipes 2 seconds after it shows; the halves part while the cut plays.
run_frames(130)
swipe("StoryWindow/Panel/Background/Floor/Swipe", 0, -160)
run_frames(60)
wait_for_text("StoryWindow/Panel/Background/Done", "地板打开了！ The floor is open!")
run_frames(90)
click("StoryWindow/Panel/Background/Up/BackButton")
wait_for_window("MainWindow")
