-- The replay of every verified report, so the best games can be watched and checked again.
CREATE TABLE verified_replays (
    player_id     uuid NOT NULL,
    report_id     uuid NOT NULL,
    replay        bytea NOT NULL,
    PRIMARY KEY (player_id, report_id),
    FOREIGN KEY (player_id, report_id) REFERENCES score_reports(player_id, report_id) ON DELETE CASCADE
);
