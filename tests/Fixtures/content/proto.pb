
loginmsg